using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Missions;

/// <summary>The map panel's markers: truck, trailer, pickups and destination.</summary>
public sealed class mapscript : Component
{
    public Transform? player;
    public Transform? blimp;
    public Transform? trailerblimp;
    public SceneObject? passengerblimp;
    public SceneObject? cargoblimp;
    public SceneObject? destinationblimp;
    public Transform? triler;

    public void Cargomission(bool val, Vector3 pos) { }
    public void Passengermission(bool val, Vector3 pos) { }
    public void Destinationmision(bool val, Vector3 pos) { }
}
