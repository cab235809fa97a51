using System.Text.Json;
using System.Text.Json.Nodes;

namespace Haulroad.Platform;

/// <summary>
/// Named values that components contribute to the state file written at exit (<c>--dump-state</c>).
/// A provider is read at write time; a provider whose owner has been destroyed is skipped.
/// </summary>
public sealed class StateDump
{
    private readonly Dictionary<string, (Component? owner, Func<object?> read)> _providers = new();
    private readonly Dictionary<string, object?> _values = new();

    public void Set(string name, object? value) => _values[name] = value;

    public void Provide(string name, Component? owner, Func<object?> read) => _providers[name] = (owner, read);

    public JsonObject Collect()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in _values) obj[k] = JsonSerializer.SerializeToNode(v);
        foreach (var (k, (owner, read)) in _providers)
        {
            if (owner != null && owner.IsDestroyed) continue;
            obj[k] = JsonSerializer.SerializeToNode(read());
        }
        return obj;
    }

    public string ToJson() =>
        Collect().ToJsonString(new JsonSerializerOptions { WriteIndented = true });
}
