using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Missions;

/// <summary>A load piece on the trailer: fails the cargo mission when it touches the terrain.</summary>
public sealed class fallscript : Component
{
    public Vector3 pos;
    public Quaternion ang = Quaternion.Identity;
    public cargoscript? script;
}
