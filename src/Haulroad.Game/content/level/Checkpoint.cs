using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

/// <summary>A checkpoint on a road: pose on the centre line facing along the road, and its trigger volume (tag "checkpoint").</summary>
public sealed record Checkpoint(string Road, float Station, Pose Pose, AreaVolume Trigger);
