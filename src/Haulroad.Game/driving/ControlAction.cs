using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// One thing the player can do, with the keys and pad buttons that do it. <see cref="PadAxis"/> and
/// <see cref="Touch"/> describe the analog and on-screen ways, which are not rebound.
/// </summary>
public sealed record ControlAction(string Id, string Name, ControlScope Scope, Key[] Keys, GamepadButton[] Pad, string PadAxis, string Touch);
