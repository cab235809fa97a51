using System.Numerics;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Game.Missions;

/// <summary>
/// A mission point: a trigger volume on the ground with a glowing ring and a light beam that can be seen
/// from far off. It hands every entry to the mission that lists it (<see cref="Cargo"/> or
/// <see cref="Passengers"/>) and colours its marker by its present role: amber for a cargo pickup, blue
/// for a passenger pickup, green for a destination.
/// </summary>
public sealed class MissionPoint : Component
{
    public static readonly Color CargoColor = new(1f, 0.62f, 0.12f);
    public static readonly Color PassengerColor = new(0.22f, 0.62f, 1f);
    public static readonly Color DestinationColor = new(0.25f, 1f, 0.38f);

    /// <summary>The cargo mission whose <c>points</c> hold this object, if any.</summary>
    public cargoscript? Cargo;

    /// <summary>The passenger mission whose <c>points</c> hold this object, if any.</summary>
    public missionpas? Passengers;

    /// <summary>The ring and the beam, recoloured with the role.</summary>
    public MeshRenderer? Ring;
    public MeshRenderer? Beam;

    private MissionPointKind? _shown;

    public static Color ColorOf(MissionPointKind kind) => kind switch
    {
        MissionPointKind.Cargo => CargoColor,
        MissionPointKind.Passenger => PassengerColor,
        _ => DestinationColor,
    };

    /// <summary>The point's present role: a destination while its mission runs, else its mission's pickup kind.</summary>
    public MissionPointKind Kind
    {
        get
        {
            if (Cargo != null) return Cargo.missionstarted ? MissionPointKind.Destination : MissionPointKind.Cargo;
            if (Passengers != null) return Passengers.missionstarted ? MissionPointKind.Destination : MissionPointKind.Passenger;
            return MissionPointKind.Destination;
        }
    }

    public override void OnEnable() => Refresh();

    public override void OnTriggerEnter(Collider other)
    {
        Cargo?.pointentry(other);
        Passengers?.pointentry(other);
    }

    public override void Update()
    {
        Refresh();
        // A slow pulse draws the eye without flicker.
        if (Ring?.Transform.Parent is { } pivot && pivot != Transform)
        {
            float s = 1f + 0.06f * MathF.Sin(Time.Seconds * 2.4f);
            pivot.LocalScale = new Vector3(s, 1, s);
        }
    }

    private void Refresh()
    {
        var kind = Kind;
        if (_shown == kind) return;
        _shown = kind;
        if (Ring != null) Ring.SharedMaterial = RingMaterials[(int)kind];
        if (Beam != null) Beam.SharedMaterial = BeamMaterials[(int)kind];
    }

    private static readonly Material[] RingMaterials = Enum.GetValues<MissionPointKind>()
        .Select(k => new Material("PointRing" + k, ShaderKind.Unlit) { Color = ColorOf(k) }).ToArray();

    private static readonly Material[] BeamMaterials = Enum.GetValues<MissionPointKind>()
        .Select(k => new Material("PointBeam" + k, ShaderKind.Transparent) { Color = ColorOf(k) with { a = 0.45f } }).ToArray();

    private static readonly Lazy<Mesh> RingMesh = new(() => PiecesMeshes.Ring(0.82f, 1f));
    private static readonly Lazy<Mesh> BeamMesh = new(() => PiecesMeshes.Beam(1f, 1f, 1f));

    /// <summary>Height of the light beam, metres: well above trees and roofs.</summary>
    public const float BeamHeight = 60f;

    /// <summary>
    /// A point standing on the ground at <paramref name="ground"/> with a round zone of
    /// <paramref name="radius"/> metres (trigger 8 m high). The object starts inactive; the missions
    /// switch their current points on. Give the result to <see cref="Bind(cargoscript, SceneObject[])"/>
    /// or <see cref="Bind(missionpas, SceneObject[])"/>.
    /// </summary>
    public static MissionPoint Create(Scene scene, string name, Vector3 ground, float radius = 7f, Transform? parent = null)
    {
        if (!(radius > 0)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A mission point's radius must be positive.");
        var o = scene.CreateObject(name, ground, null, parent);
        var zone = o.AddComponent<BoxCollider>();
        zone.Size = new Vector3(radius * 2, 8f, radius * 2);
        zone.Center = new Vector3(0, 4f, 0);
        zone.IsTrigger = true;
        var point = o.AddComponent<MissionPoint>();

        var ring = scene.CreateObject("Ring", o.Transform);
        ring.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        var ringHolder = scene.CreateObject("RingMesh", ring.Transform);
        ringHolder.Transform.LocalScale = new Vector3(radius, 1, radius);
        var rr = ringHolder.AddComponent<MeshRenderer>();
        rr.Mesh = RingMesh.Value;
        rr.CastShadows = false;
        point.Ring = rr;

        var beam = scene.CreateObject("Beam", o.Transform);
        beam.Transform.LocalScale = new Vector3(radius * 0.55f, BeamHeight, radius * 0.55f);
        var br = beam.AddComponent<MeshRenderer>();
        br.Mesh = BeamMesh.Value;
        br.CastShadows = false;
        point.Beam = br;

        point.Refresh();
        o.SetActive(false);
        return point;
    }

    /// <summary>Makes <paramref name="points"/> the cargo mission's candidates and routes their entries to it.</summary>
    public static void Bind(cargoscript mission, SceneObject[] points)
    {
        mission.points = points;
        foreach (var p in points)
            if (p.GetComponent<MissionPoint>() is { } mp) mp.Cargo = mission;
    }

    /// <summary>Makes <paramref name="points"/> the passenger mission's candidates and routes their entries to it.</summary>
    public static void Bind(missionpas mission, SceneObject[] points)
    {
        mission.points = points;
        foreach (var p in points)
            if (p.GetComponent<MissionPoint>() is { } mp) mp.Passengers = mission;
    }
}
