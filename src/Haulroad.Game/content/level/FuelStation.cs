using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

/// <summary>A fuel station: the pose of its forecourt (facing along the road) and its trigger volume (tag "fuel").</summary>
public sealed record FuelStation(string Name, Pose Pose, AreaVolume Trigger);
