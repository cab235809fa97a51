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

    /// <summary>Metres of world per map unit.</summary>
    public const float MetresPerUnit = 10f;

    /// <summary>World x and z of the map's centre, metres.</summary>
    public const float CentreMetres = 500f;

    /// <summary>Half the map's width in map units: the level's 1000 m square spans −50..50.</summary>
    public const float HalfExtent = 50f;

    /// <summary>A world position's place on the map (local units of the map panel; height is ignored).</summary>
    public static Vector3 Project(Vector3 world) =>
        new((world.X - CentreMetres) / MetresPerUnit, (world.Z - CentreMetres) / MetresPerUnit, 0);

    public override void FixedUpdate()
    {
        if (player != null && blimp != null)
        {
            blimp.LocalPosition = Project(player.Position);
            blimp.LocalRotation = MathEx.Euler(0, 0, -player.EulerAngles.Y);
        }
        if (triler != null && trailerblimp != null) trailerblimp.LocalPosition = Project(triler.Position);
    }

    public void Cargomission(bool val, Vector3 pos) => Place(cargoblimp, val, pos);

    public void Passengermission(bool val, Vector3 pos) => Place(passengerblimp, val, pos);

    public void Destinationmision(bool val, Vector3 pos) => Place(destinationblimp, val, pos);

    private static void Place(SceneObject? marker, bool val, Vector3 pos)
    {
        if (marker == null) return;
        marker.SetActive(val);
        marker.Transform.LocalPosition = Project(pos);
    }
}
