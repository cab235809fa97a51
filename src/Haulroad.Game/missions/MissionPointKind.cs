using System.Numerics;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Missions;

/// <summary>What a mission point stands for at the moment; it sets the marker's colour.</summary>
public enum MissionPointKind
{
    Cargo,
    Passenger,
    Destination,
}
