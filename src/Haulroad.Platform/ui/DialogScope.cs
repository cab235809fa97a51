using System.Numerics;

namespace Haulroad.Platform;

/// <summary>
/// Marks a window as a dialog for the keyboard and the pad. While it is open (its <see cref="TogglePanel"/>
/// on, or its object active when it has none) it takes Esc / pad B (<see cref="OnCancel"/>) and Enter /
/// pad A (the focused widget, else <see cref="Default"/>) before the rest of the scene sees them, and
/// arrows / d-pad move the focus among its own widgets only. Of several open dialogs the one opened
/// last has the keys.
/// </summary>
public sealed class DialogScope : Component
{
    /// <summary>What Esc and pad B do; null leaves them to the scene (a window that must be answered).</summary>
    public Action? OnCancel { get; set; }

    /// <summary>The button Enter and pad A press when no widget has the focus.</summary>
    public Button? Default { get; set; }

    /// <summary>
    /// Picks the button Enter presses at the moment of the press, for a window whose main button changes
    /// while it is open (the mission offer shows one of two start buttons); wins over <see cref="Default"/>.
    /// </summary>
    public Func<Button?>? PickDefault { get; set; }

    /// <summary>
    /// A window over the driving that answers Enter and Esc only: the arrows and the pad's buttons stay
    /// with the truck (they steer, brake and detach), so the window neither moves a focus nor takes them.
    /// </summary>
    public bool EnterAndEscOnly { get; set; }

    /// <summary>Order of opening; the largest open one is on top.</summary>
    internal long OpenedAt { get; set; }

    internal bool WasOpen { get; set; }

    public bool IsOpen
    {
        get
        {
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return false;
            var panel = GetComponent<TogglePanel>();
            return panel == null || panel.IsOn;
        }
    }

    /// <summary>Hands the window to the scene's navigation (created here when the scene has none yet).</summary>
    public void Attach() => MenuNavigation.For(Scene!).Register(this);

    public override void OnEnable() => Scene?.GetSystem<MenuNavigation>()?.Register(this);
}
