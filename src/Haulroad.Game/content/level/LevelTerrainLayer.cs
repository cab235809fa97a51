using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

/// <summary>Terrain layer order of the splat map.</summary>
public enum LevelTerrainLayer
{
    Grass,
    Dirt,
    Rock,
    Mud,
    Sand,
}
