namespace Haulroad.Game.Driving;

/// <summary>Who reads an action: the driving level's controls, or the window itself (any scene).</summary>
public enum ControlScope
{
    Driving,
    Window,
}
