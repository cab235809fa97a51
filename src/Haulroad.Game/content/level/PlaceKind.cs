/*
 * Names the kinds of levelled area a Place can be.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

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
