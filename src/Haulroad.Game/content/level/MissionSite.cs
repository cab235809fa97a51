using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

/// <summary>A cargo or passenger point: pose on level ground and its trigger volume.</summary>
public sealed record MissionSite(string Name, string Place, Pose Pose, AreaVolume Trigger);
