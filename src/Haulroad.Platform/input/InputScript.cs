using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Haulroad.Platform;

/// <summary>
/// Timed input events, replayed on the engine's unscaled clock. The file is JSON:
/// <code>
/// { "events": [
///   { "time": 0.5, "key": "W", "down": true },
///   { "time": 4.0, "key": "W", "down": false },
///   { "time": 1.0, "button": "A", "down": true },
///   { "time": 1.0, "axis": "LeftX", "value": -0.8 },
///   { "time": 2.0, "pointer": 0, "x": 960, "y": 540, "down": true },
///   { "time": 2.5, "pointer": 0, "x": 1100, "y": 540 }
/// ] }
/// </code>
/// Times are seconds of the unscaled clock (it runs on while the game is paused or an advert is up);
/// pointer coordinates are screen pixels of the 1920×1080 reference.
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
    }

    private sealed class FileShape
    {
        [JsonPropertyName("events")] public List<Event>? Events { get; set; }
    }

    private readonly List<Event> _events;
    private int _next;

    private InputScript(List<Event> events) => _events = events;

    public IReadOnlyList<Event> Events => _events;

    public bool Finished => _next >= _events.Count;

    /// <summary>Parses and validates a script; a bad event fails with its index in the message.</summary>
    public static InputScript Parse(string json)
    {
        FileShape? shape;
        try
        {
            shape = JsonSerializer.Deserialize<FileShape>(json, new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"The input script is not valid JSON: {e.Message}", e);
        }
        var events = shape?.Events ?? throw new FormatException("The input script needs an \"events\" array.");
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            int kinds = (e.Key != null ? 1 : 0) + (e.Button != null ? 1 : 0) + (e.Axis != null ? 1 : 0) + (e.Pointer != null ? 1 : 0);
            if (kinds != 1) throw new FormatException($"Input script event {i}: give exactly one of key, button, axis or pointer.");
            if (e.Time < 0 || double.IsNaN(e.Time)) throw new FormatException($"Input script event {i}: time must be 0 or more.");
            if (e.Key != null && !Enum.TryParse<Key>(e.Key, true, out _)) throw new FormatException($"Input script event {i}: unknown key '{e.Key}'.");
            if (e.Button != null && !Enum.TryParse<GamepadButton>(e.Button, true, out _)) throw new FormatException($"Input script event {i}: unknown gamepad button '{e.Button}'.");
            if (e.Axis != null && !Enum.TryParse<GamepadAxis>(e.Axis, true, out _)) throw new FormatException($"Input script event {i}: unknown gamepad axis '{e.Axis}'.");
            if ((e.Key != null || e.Button != null) && e.Down == null) throw new FormatException($"Input script event {i}: \"down\" is required.");
            if (e.Axis != null && e.Value == null) throw new FormatException($"Input script event {i}: \"value\" is required.");
            if (e.Pointer != null && (e.X == null || e.Y == null)) throw new FormatException($"Input script event {i}: \"x\" and \"y\" are required.");
        }
        // A stable sort keeps same-time events in file order.
        var sorted = events.Select((e, i) => (e, i)).OrderBy(p => p.e.Time).ThenBy(p => p.i).Select(p => p.e).ToList();
        return new InputScript(sorted);
    }

    public static InputScript Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>Applies every event due at <paramref name="seconds"/> of the unscaled clock.</summary>
    public void ApplyDue(InputState input, double seconds)
    {
        while (_next < _events.Count && _events[_next].Time <= seconds + 1e-9)
        {
            var e = _events[_next++];
            if (e.Key != null) input.SetKey(Enum.Parse<Key>(e.Key, true), e.Down!.Value);
            else if (e.Button != null) input.SetButton(Enum.Parse<GamepadButton>(e.Button, true), e.Down!.Value);
            else if (e.Axis != null) input.SetAxis(Enum.Parse<GamepadAxis>(e.Axis, true), e.Value!.Value);
            else if (e.Pointer is { } id)
            {
                var pos = new Vector2(e.X!.Value, e.Y!.Value);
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
