using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The garage's catalogue: the same truck and trailer templates the level uses, on the shared paint.
/// </summary>
internal static class CatalogueGarage
{
    public static GarageCatalogue Build()
    {
        var mats = VehicleMaterials.Shared;
        return new GarageCatalogue(VehicleTemplates.Trucks, VehicleTemplates.Trailers, mats.CarPaint, mats.WheelPaint);
    }
}
