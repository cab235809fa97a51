/*
 * Selects which bodywork, length, wheel size and cargo a trailer gets.
 */
using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

public enum TrailerKind
{
    Flatbed,
    Box,
    Tanker,
    Lowboy,
}
