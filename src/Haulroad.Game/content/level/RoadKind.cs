using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

public enum RoadKind
{
    /// <summary>Asphalt with its own surface mesh (collider tag "road").</summary>
    Paved,
    /// <summary>A track on the terrain itself (tag "terrain"), shown by the terrain's dirt layer.</summary>
    Dirt,
}
