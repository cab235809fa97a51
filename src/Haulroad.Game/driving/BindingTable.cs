using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// The player's keys and pad buttons: <see cref="ControlBindings.Defaults"/> with the rebound actions
/// laid over them. Every change is checked against the whole table: a key or button that already does
/// something else where the action is read is refused, or swapped when the player asks (the other action
/// takes the replaced one); an action may also be left without keys or a pad button. The rebound actions are kept together in one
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
    public static string? RebindKey(SaveStore store, string id, Key key) => Apply(store, WithKey(Load(store), id, key, swap: false, out var t), t);

    /// <summary>
    /// As <see cref="RebindKey"/>, and the action that had <paramref name="key"/> takes the key it replaces
    /// (or is left without a key when this action had none); null when done and saved, or why refused.
    /// </summary>
    public static string? SwapKey(SaveStore store, string id, Key key) => Apply(store, WithKey(Load(store), id, key, swap: true, out var t), t);

    /// <summary>Makes <paramref name="button"/> the pad button of action <paramref name="id"/>; null when done, or why refused.</summary>
    public static string? RebindPad(SaveStore store, string id, GamepadButton button) => Apply(store, WithPad(Load(store), id, button, swap: false, out var t), t);

    /// <summary>As <see cref="RebindPad"/>, and the action that had <paramref name="button"/> takes this one's old button (or none).</summary>
    public static string? SwapPad(SaveStore store, string id, GamepadButton button) => Apply(store, WithPad(Load(store), id, button, swap: true, out var t), t);

    /// <summary>The action that would give <paramref name="key"/> up in a <see cref="SwapKey"/>, or null when none can.</summary>
    public static ControlAction? KeySwapPartner(SaveStore? store, string id, Key key)
    {
        var table = Load(store);
        var holder = Holder(table, Find(table, id), a => a.Keys.Contains(key));
        return holder != null && WithKey(table, id, key, swap: true, out _) == null ? holder : null;
    }

    /// <summary>The action that would give <paramref name="button"/> up in a <see cref="SwapPad"/>, or null when none can.</summary>
    public static ControlAction? PadSwapPartner(SaveStore? store, string id, GamepadButton button)
    {
        var table = Load(store);
        var holder = Holder(table, Find(table, id), a => a.Pad.Contains(button));
        return holder != null && WithPad(table, id, button, swap: true, out _) == null ? holder : null;
    }

    /// <summary>
    /// Leaves action <paramref name="id"/> without keys (or without a pad button when <paramref name="pad"/>);
    /// its stick or trigger and its on-screen button still work. Null when done, or why refused.
    /// </summary>
    public static string? Clear(SaveStore store, string id, bool pad)
    {
        ArgumentNullException.ThrowIfNull(store);
        var table = Load(store);
        var action = Find(table, id);
        if (!Rebindable(action)) return $"{action.Name} cannot be changed.";
        var cleared = pad ? action with { Pad = [] } : action with { Keys = [] };
        return Apply(store, null, table.Select(a => a.Id == id ? cleared : a).ToList());
    }

    private static string? WithKey(IReadOnlyList<ControlAction> table, string id, Key key, bool swap, out List<ControlAction> result)
    {
        result = [];
        var action = Find(table, id);
        if (!Rebindable(action)) return $"{action.Name} cannot be changed.";
        if (key is Key.None or Key.Escape) return $"{ControlBindings.KeyName(key)} cannot be bound.";
        var other = Holder(table, action, a => a.Keys.Contains(key));
        if (other != null && (!swap || !Rebindable(other))) return $"{ControlBindings.KeyName(key)} is already {other.Name}.";
        Key[] given = action.Keys.Length == 0 ? [] : [action.Keys[0]];
        // Esc stays with the pause: no other action may take it.
        if (other != null && given.Contains(Key.Escape) && other.Id != ControlBindings.Pause) return $"{other.Name} cannot take Esc.";
        var keys = action.Keys.Length == 0 ? new[] { key } : action.Keys.Select((k, i) => i == 0 ? key : k).Distinct().ToArray();
        result = table.Select(a =>
            a.Id == id ? a with { Keys = keys }
            : a.Id == other?.Id ? a with { Keys = a.Keys.SelectMany(k => k == key ? given : [k]).Distinct().ToArray() }
            : a).ToList();
        return null;
    }

    private static string? WithPad(IReadOnlyList<ControlAction> table, string id, GamepadButton button, bool swap, out List<ControlAction> result)
    {
        result = [];
        var action = Find(table, id);
        if (!Rebindable(action)) return $"{action.Name} cannot be changed.";
        var other = Holder(table, action, a => a.Pad.Contains(button));
        if (other != null && (!swap || !Rebindable(other))) return $"{ControlBindings.PadName(button)} is already {other.Name}.";
        var given = action.Pad;
        result = table.Select(a =>
            a.Id == id ? a with { Pad = [button] }
            : a.Id == other?.Id ? a with { Pad = a.Pad.SelectMany(b => b == button ? given : [b]).Distinct().ToArray() }
            : a).ToList();
        return null;
    }

    /// <summary>The other action read together with <paramref name="action"/> that <paramref name="uses"/> says holds the key or button.</summary>
    private static ControlAction? Holder(IReadOnlyList<ControlAction> table, ControlAction action, Func<ControlAction, bool> uses) =>
        table.FirstOrDefault(a => a.Id != action.Id && Shares(a, action) && uses(a));

    /// <summary>Saves <paramref name="table"/> unless <paramref name="refused"/> says why not, or it is not one conflict-free set.</summary>
    private static string? Apply(SaveStore store, string? refused, List<ControlAction> table)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (refused != null) return refused;
        if (Conflict(table) is { } clash) return clash;
        Save(store, table);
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

    // On disk: the actions that differ from their defaults, "id=Key+Key|Button+Button" joined by ";"; an empty
    // side ("detach=|B") is an action the player left without keys there.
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
        if (Conflict(table) is { } clash)
        {
            fault = clash;
            return null;
        }
        fault = "";
        return table;
    }

    /// <summary>Why <paramref name="table"/> is not one set (two actions read together share a key or button), or null.</summary>
    private static string? Conflict(IReadOnlyList<ControlAction> table)
    {
        for (int i = 0; i < table.Count; i++)
            for (int j = i + 1; j < table.Count; j++)
                if (Shares(table[i], table[j]) && (table[i].Keys.Intersect(table[j].Keys).Any() || table[i].Pad.Intersect(table[j].Pad).Any()))
                    return $"{table[i].Id} and {table[j].Id} share a key";
        return null;
    }

    private static bool TryNames<T>(string text, out T[] values) where T : struct, Enum
    {
        var list = new List<T>();
        foreach (var name in text.Split('+', StringSplitOptions.RemoveEmptyEntries))
        {
            // Names only: a number would parse as any value, and "A,B" as the value A | B (which is C).
            if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-' || name.Any(c => c == ',' || char.IsWhiteSpace(c))
                || !Enum.TryParse(name, false, out T v) || !Enum.IsDefined(v))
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
