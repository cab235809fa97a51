/*
 * Lists the static props; PropMeshes indexes its cache by these numbers, so they must run unbroken
 * from zero.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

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
