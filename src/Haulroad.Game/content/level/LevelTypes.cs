using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

public enum RoadKind
{
    /// <summary>Asphalt with its own surface mesh (collider tag "road").</summary>
    Paved,
    /// <summary>A track on the terrain itself (tag "terrain"), shown by the terrain's dirt layer.</summary>
    Dirt,
}

public enum PlaceKind
{
    Depot,
    Village,
    Quarry,
    Farm,
    Warehouse,
    FuelStation,
    LayBy,
}

/// <summary>A levelled area of the map: centre (x, z), radius and ground height, metres.</summary>
public sealed record Place(string Name, PlaceKind Kind, Vector2 Center, float Radius, float Height);

/// <summary>
/// An upright box turned <paramref name="Yaw"/> degrees about y (the box's z runs along the heading),
/// for trigger volumes. Centre in world metres.
/// </summary>
public readonly record struct AreaVolume(string Name, Vector3 Center, Vector3 Size, float Yaw)
{
    public Quaternion Rotation => MathEx.Euler(0, Yaw, 0);

    public bool Contains(Vector3 p)
    {
        var local = Vector3.Transform(p - Center, Quaternion.Inverse(Rotation));
        var h = Size * 0.5f;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }

    public bool ContainsXZ(Vector2 p) => Contains(new Vector3(p.X, Center.Y, p.Y));
}

/// <summary>A notification area: a trigger volume and the message shown while the truck is inside.</summary>
public sealed record HintArea(AreaVolume Area, string Message, float WaitTime = 60f);

/// <summary>A fuel station: the pose of its forecourt (facing along the road) and its trigger volume (tag "fuel").</summary>
public sealed record FuelStation(string Name, Pose Pose, AreaVolume Trigger);

/// <summary>A cargo or passenger point: pose on level ground and its trigger volume.</summary>
public sealed record MissionPoint(string Name, string Place, Pose Pose, AreaVolume Trigger);

/// <summary>A checkpoint on a road: pose on the centre line facing along the road, and its trigger volume (tag "checkpoint").</summary>
public sealed record Checkpoint(string Road, float Station, Pose Pose, AreaVolume Trigger);

/// <summary>A bridge: the stretch [From, To] of stations along a paved road carried over the river.</summary>
public sealed record BridgeSpan(string Road, float From, float To, float DeckWidth);

public enum PropKind
{
    Pine,
    Broadleaf,
    Bush,
    Rock,
    Boulder,
    House,
    HouseLarge,
    Barn,
    Silo,
    WarehouseHall,
    Shed,
    Office,
    Crusher,
    FuelCanopy,
    Kiosk,
    Fence,
    Crate,
    Barrel,
    Pallet,
    GravelPile,
    LampPost,
    Sign,
}

/// <summary>A static prop: kind, ground position (world metres), heading (degrees about y) and uniform scale.</summary>
public readonly record struct PropInstance(PropKind Kind, Vector3 Position, float Yaw, float Scale);
