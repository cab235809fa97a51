using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Haulroad.Platform.Input;

/// <summary>
/// Timed input events, replayed on the engine's unscaled clock. The file is JSON:
/// <code>
/// { "events": [
///   { "time": 0.5, "key": "W", "down": true },
///   { "time": 4.0, "key": "W", "down": false },
///   { "time": 1.0, "button": "A", "down": true },
///   { "time": 1.0, "axis": "LeftX", "value": -0.8 },
///   { "time": 2.0, "pointer": 0, "x": 960, "y": 540, "down": true },
///   { "time": 2.5, "pointer": 0, "x": 1100, "y": 540 },
///   { "time": 3.0, "text": "Driver 7" }
/// ] }
/// </code>
/// Times are seconds of the unscaled clock (it runs on while the game is paused or an advert is up);
/// pointer coordinates are screen pixels of the 1920×1080 reference, scaled to the screen's size; a text event types its characters
/// into the focused field, as the keyboard's character queue would.
/// An event applies at the first frame that starts at or after its time.
/// </summary>
public sealed class InputScript
{
    public sealed class Event
    {
        [JsonPropertyName("time")] public double Time { get; set; }
        [JsonPropertyName("key")] public string? Key { get; set; }
        [JsonPropertyName("button")] public string? Button { get; set; }
        [JsonPropertyName("axis")] public string? Axis { get; set; }
        [JsonPropertyName("value")] public float? Value { get; set; }
        [JsonPropertyName("pointer")] public int? Pointer { get; set; }
        [JsonPropertyName("x")] public float? X { get; set; }
        [JsonPropertyName("y")] public float? Y { get; set; }
        [JsonPropertyName("down")] public bool? Down { get; set; }
        [JsonPropertyName("text")] public string? Text { get; set; }
    }

    /// <summary>The screen, in pixels, that script pointer coordinates are written for.</summary>
    public static readonly Vector2 ReferenceScreen = new(1920, 1080);

    /// <summary>Largest script file read (a script of hand-written or recorded events is far smaller).</summary>
    public const long MaxFileBytes = 16 << 20;

    /// <summary>Most pointers a script may press: the mouse and more touches than a screen reports at once.</summary>
    public const int MaxPointers = 16;

    private readonly List<Event> _events;
    private int _next;

    private InputScript(List<Event> events) => _events = events;

    public IReadOnlyList<Event> Events => _events;

    public bool Finished => _next >= _events.Count;

    /// <summary>Parses and validates a script; a bad event fails with its index in the message.</summary>
    /// <exception cref="FormatException">The text is not a script of valid events (the message is one line).</exception>
    public static InputScript Parse(string json) => Parse(System.Text.Encoding.UTF8.GetBytes(json));

    /// <inheritdoc cref="Parse(string)"/>
    public static InputScript Parse(ReadOnlyMemory<byte> utf8)
    {
        if (utf8.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        if (!System.Text.Unicode.Utf8.IsValid(utf8.Span)) throw new FormatException("The input script is not UTF-8 text.");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"The input script is not valid JSON: {BoundedFile.OneLine(e.Message)}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("The input script needs an object with an \"events\" array.");
            var events = new List<Event>(list.GetArrayLength());
            int i = 0;
            foreach (var item in list.EnumerateArray()) events.Add(ReadEvent(item, i++));
            // Every pointer ever pressed is walked each frame: thousands of them would stall every frame.
            int pointers = events.Where(e => e.Pointer != null).Select(e => e.Pointer).Distinct().Count();
            if (pointers > MaxPointers)
                throw new FormatException($"The input script uses {pointers} pointers; at most {MaxPointers} (0 is the mouse, touches from 1).");
            // A stable sort keeps same-time events in file order.
            var sorted = events.Select((e, k) => (e, k)).OrderBy(p => p.e.Time).ThenBy(p => p.k).Select(p => p.e).ToList();
            return new InputScript(sorted);
        }
    }

    private static Event ReadEvent(JsonElement item, int i)
    {
        string At(string what) => $"Input script event {i}: {what}";
        if (item.ValueKind != JsonValueKind.Object) throw new FormatException(At("an event is an object such as { \"time\": 0.5, \"key\": \"W\", \"down\": true }."));
        var e = new Event
        {
            Time = Number(item, "time", i, double.MaxValue) ?? throw new FormatException(At("\"time\" is required.")),
            Key = Name<Key>(item, "key", "key", i),
            Button = Name<GamepadButton>(item, "button", "gamepad button", i),
            Axis = Name<GamepadAxis>(item, "axis", "gamepad axis", i),
            Value = (float?)Number(item, "value", i),
            Pointer = PointerId(item, i),
            X = (float?)Number(item, "x", i),
            Y = (float?)Number(item, "y", i),
            Down = Flag(item, "down", i),
            Text = TextOf(item, i),
        };
        int kinds = (e.Key != null ? 1 : 0) + (e.Button != null ? 1 : 0) + (e.Axis != null ? 1 : 0) + (e.Pointer != null ? 1 : 0) + (e.Text != null ? 1 : 0);
        if (kinds != 1) throw new FormatException(At("give exactly one of key, button, axis, pointer or text."));
        if (e.Time < 0) throw new FormatException(At("time must be 0 or more."));
        if ((e.Key != null || e.Button != null) && e.Down == null) throw new FormatException(At("\"down\" is required."));
        if (e.Axis != null && e.Value == null) throw new FormatException(At("\"value\" is required."));
        if (e.Pointer != null && (e.X == null || e.Y == null)) throw new FormatException(At("\"x\" and \"y\" are required."));
        return e;
    }

    /// <summary>A finite number no larger than <paramref name="limit"/> (a float's range unless told), or null when absent.</summary>
    private static double? Number(JsonElement item, string name, int i, double limit = float.MaxValue)
    {
        if (!item.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new FormatException($"Input script event {i}: \"{name}\" must be a finite number.");
        if (Math.Abs(d) > limit) throw new FormatException($"Input script event {i}: \"{name}\" is out of range.");
        return d;
    }

    private static bool? Flag(JsonElement item, string name, int i)
    {
        if (!item.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new FormatException($"Input script event {i}: \"{name}\" must be true or false.");
        return v.GetBoolean();
    }

    private static string? TextOf(JsonElement item, int i)
    {
        if (!item.TryGetProperty("text", out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new FormatException($"Input script event {i}: \"text\" must be a string.");
        return v.GetString();
    }

    private static int? PointerId(JsonElement item, int i)
    {
        if (!item.TryGetProperty("pointer", out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int id) || id < 0)
            throw new FormatException($"Input script event {i}: \"pointer\" must be a whole number 0 or more (0 is the mouse, touches from 1).");
        return id;
    }

    /// <summary>
    /// The canonical name of one member of <typeparamref name="T"/> (any letter case), or null when absent.
    /// Numbers, lists of names and the placeholder None are refused: they would name no real control.
    /// </summary>
    private static string? Name<T>(JsonElement item, string property, string what, int i) where T : struct, Enum
    {
        if (!item.TryGetProperty(property, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        string? text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        var match = text == null ? null : Enum.GetNames<T>().FirstOrDefault(n => n != "None" && string.Equals(n, text, StringComparison.OrdinalIgnoreCase));
        if (match != null) return match;
        var shown = text == null ? v.ValueKind.ToString().ToLowerInvariant() : $"'{BoundedFile.OneLine(text, 40)}'";
        throw new FormatException($"Input script event {i}: unknown {what} {shown} (names such as {string.Join(", ", Enum.GetNames<T>().Where(n => n != "None").Take(4))}).");
    }

    /// <summary>Reads and parses the script at <paramref name="path"/>.</summary>
    /// <exception cref="FormatException">The file cannot be read, or is not a valid script (the message is one line).</exception>
    public static InputScript Load(string path)
    {
        var bytes = BoundedFile.TryRead(path, MaxFileBytes, out var problem)
            ?? throw new FormatException($"--input-script '{BoundedFile.OneLine(path, 120)}': {problem}.");
        return Parse(bytes);
    }

    /// <summary>Applies every event due at <paramref name="seconds"/> of the unscaled clock.</summary>
    public void ApplyDue(InputState input, double seconds)
    {
        while (_next < _events.Count && _events[_next].Time <= seconds + 1e-9)
        {
            var e = _events[_next++];
            if (e.Key != null) input.SetKey(Enum.Parse<Key>(e.Key, true), e.Down!.Value);
            else if (e.Button != null) input.SetButton(Enum.Parse<GamepadButton>(e.Button, true), e.Down!.Value);
            else if (e.Axis != null) input.SetAxis(Enum.Parse<GamepadAxis>(e.Axis, true), e.Value!.Value);
            else if (e.Text != null) foreach (char c in e.Text) input.AddTypedCharacter(c);
            else if (e.Pointer is { } id)
            {
                // Written for a 1920×1080 screen: the same place on a window of any size.
                var pos = new Vector2(e.X!.Value, e.Y!.Value) * (input.ScreenSize / ReferenceScreen);
                if (e.Down is { } down) input.SetPointer(id, pos, down);
                else
                {
                    var p = input.GetPointer(id);
                    input.SetPointer(id, pos, p?.Held ?? false);
                    if (p == null) input.MovePointer(id, pos);
                }
            }
        }
    }
}
