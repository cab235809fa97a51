using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Persistence;

/// <summary>The main menu's cloud-save controls: what <see cref="CloudSaveUi.Build"/> made.</summary>
public sealed record CloudSaveControls(RectTransform Root, Button Upload, Button Restore, Button SignOut, TextLabel LastSaved, PulseNotice Notice);
