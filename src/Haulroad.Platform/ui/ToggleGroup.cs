/*
 * Switches a group's other toggles off when one turns on; Toggle registers itself, consults
 * IsOnlyOn before switching off and calls TurnedOn once its own state is set.
 */
namespace Haulroad.Platform.UI;

/// <summary>A set of toggles of which at most one is on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Add(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t) => _toggles.All(o => o == t || !o.IsOn);

    internal void TurnedOn(Toggle t)
    {
        // Loops over a copy because switching a toggle off runs its listeners, which may add or
        // remove members mid-loop.
        foreach (var o in _toggles.ToArray())
            if (o != t && o.IsOn)
            {
                bool keep = AllowSwitchOff;
                AllowSwitchOff = true;
                o.IsOn = false;
                AllowSwitchOff = keep;
            }
    }
}
