using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>A notification window: a panel with one text line and a close button.</summary>
public sealed record NotificationPanel(TogglePanel Panel, TextLabel Text);
