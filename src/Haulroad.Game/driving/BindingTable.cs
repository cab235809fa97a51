using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// The player's keys and pad buttons: <see cref="ControlBindings.Defaults"/> with the rebound actions
/// laid over them. Every change is checked against the whole table and refused when the key or button
/// already does something else where the action is read; the rebound actions are kept together in one
/// save key (<see cref="SaveKeys.Bindings"/>), so the table on disk is always one whole, conflict-free set.
/// Analog triggers and sticks are not part of it and always work.
/// </summary>
public static class BindingTable
{
    /// <summary>Whether the player may rebind this action (the driving controls; the window's keys stay fixed).</summary>
    public static bool Rebindable(ControlAction a) => a.Scope != ControlScope.Window;

    /// <summary>The table in force: the saved one, or the defaults when nothing (or nothing sound) is saved.</summary>
    public static IReadOnlyList<ControlAction> Load(SaveStore? store, Log? log = null)
    {
        // Most players never rebind: no key saved is the usual case, not worth a warning in the log.
        if (store == null || !store.Exists(SaveKeys.Bindings)) return ControlBindings.Defaults;
        var text = store.LoadString(SaveKeys.Bindings);
        if (string.IsNullOrEmpty(text)) return ControlBindings.Defaults;
        var table = Parse(text, out var fault);
        if (table == null)
        {
            log?.Warning($"The saved key bindings are not usable ({fault}); the default keys apply.");
            return ControlBindings.Defaults;
        }
        return table;
    }

    /// <summary>One action of the table in force.</summary>
    public static ControlAction Get(SaveStore? store, string id) => Find(Load(store), id);

    /// <summary>
    /// Makes <paramref name="key"/> the first key of action <paramref name="id"/> (its other keys stay);
    /// returns null when done and saved, or why it was refused.
    /// </summary>
    public static string? RebindKey(SaveStore store, string id, Key key)
    {
        ArgumentNullException.ThrowIfNull(store);
        var table = Load(store);
        var action = Find(table, id);
        if (!Rebindable(action)) return $"{action.Name} cannot be changed.";
        if (key is Key.None or Key.Escape) return $"{ControlBindings.KeyName(key)} cannot be bound.";
        var other = table.FirstOrDefault(a => a.Id != id && Shares(a, action) && a.Keys.Contains(key));
        if (other != null) return $"{ControlBindings.KeyName(key)} is already {other.Name}.";
        var keys = action.Keys.Length == 0 ? new[] { key } : action.Keys.Select((k, i) => i == 0 ? key : k).Distinct().ToArray();
        Save(store, table.Select(a => a.Id == id ? a with { Keys = keys } : a).ToList());
        return null;
    }

    /// <summary>Makes <paramref name="button"/> the pad button of action <paramref name="id"/>; null when done, or why refused.</summary>
    public static string? RebindPad(SaveStore store, string id, GamepadButton button)
    {
        ArgumentNullException.ThrowIfNull(store);
        var table = Load(store);
        var action = Find(table, id);
        if (!Rebindable(action)) return $"{action.Name} cannot be changed.";
        var other = table.FirstOrDefault(a => a.Id != id && Shares(a, action) && a.Pad.Contains(button));
        if (other != null) return $"{ControlBindings.PadName(button)} is already {other.Name}.";
        Save(store, table.Select(a => a.Id == id ? a with { Pad = [button] } : a).ToList());
        return null;
    }

    /// <summary>Back to the default keys and buttons.</summary>
    public static void Reset(SaveStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Save(SaveKeys.Bindings, "");
    }

    private static ControlAction Find(IReadOnlyList<ControlAction> table, string id) =>
        table.FirstOrDefault(a => a.Id == id) ?? throw new ArgumentException($"No action '{id}'.", nameof(id));

    /// <summary>Two actions are read at the same time: same scope, or one of them is the window's (read everywhere).</summary>
    private static bool Shares(ControlAction a, ControlAction b) =>
        a.Scope == b.Scope || a.Scope == ControlScope.Window || b.Scope == ControlScope.Window;

    // On disk: the actions that differ from their defaults, "id=Key+Key|Button+Button" joined by ";".
    private static void Save(SaveStore store, IReadOnlyList<ControlAction> table)
    {
        var parts = new List<string>();
        foreach (var a in table)
        {
            var d = ControlBindings.Get(a.Id);
            if (a.Keys.SequenceEqual(d.Keys) && a.Pad.SequenceEqual(d.Pad)) continue;
            parts.Add(a.Id + "=" + string.Join("+", a.Keys) + "|" + string.Join("+", a.Pad));
        }
        store.Save(SaveKeys.Bindings, string.Join(";", parts));
    }

    private static List<ControlAction>? Parse(string text, out string fault)
    {
        var table = ControlBindings.Defaults.ToList();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=', StringComparison.Ordinal), bar = part.IndexOf('|', StringComparison.Ordinal);
            int at = eq < 0 ? -1 : table.FindIndex(a => a.Id == part[..eq]);
            if (at < 0 || bar < eq || !Rebindable(table[at]))
            {
                fault = "unknown entry";
                return null;
            }
            if (!TryNames(part[(eq + 1)..bar], out Key[] keys) || !TryNames(part[(bar + 1)..], out GamepadButton[] pad)
                || keys.Contains(Key.None) || keys.Contains(Key.Escape) && table[at].Id != ControlBindings.Pause)
            {
                fault = "unknown key or button";
                return null;
            }
            table[at] = table[at] with { Keys = keys, Pad = pad };
        }
        for (int i = 0; i < table.Count; i++)
            for (int j = i + 1; j < table.Count; j++)
                if (Shares(table[i], table[j]) && (table[i].Keys.Intersect(table[j].Keys).Any() || table[i].Pad.Intersect(table[j].Pad).Any()))
                {
                    fault = $"{table[i].Id} and {table[j].Id} share a key";
                    return null;
                }
        fault = "";
        return table;
    }

    private static bool TryNames<T>(string text, out T[] values) where T : struct, Enum
    {
        var list = new List<T>();
        foreach (var name in text.Split('+', StringSplitOptions.RemoveEmptyEntries))
        {
            // Names only: a number would parse as any value.
            if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-' || !Enum.TryParse(name, false, out T v) || !Enum.IsDefined(v))
            {
                values = [];
                return false;
            }
            if (!list.Contains(v)) list.Add(v);
        }
        values = list.ToArray();
        return true;
    }
}
