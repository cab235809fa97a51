using System.Globalization;
using System.Numerics;
using System.Text;
using Haulroad.Platform;

namespace Haulroad.Game.Terrains;

/// <summary>Size presets of the generated area; tiles per side = value + 1.</summary>
public enum SandboxSize
{
    _500x500m = 0,
    _1x1km = 1,
    _2sqkm = 2,
    _4sqkm = 3,
}
