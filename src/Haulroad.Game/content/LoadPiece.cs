using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>A load piece carried on a trailer: its mesh (trim colours), pose, collider box and mass.</summary>
public sealed record LoadPiece(string Name, Mesh Mesh, Pose Pose, BoxShape Collider, float Mass);
