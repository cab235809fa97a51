using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// What the garage shows: the truck templates (each with its <see cref="cardata"/> and
/// <see cref="carmanager"/>), the trailer templates (each with its <see cref="trailerscript"/>), in the
/// level's order, and the body and wheel paint materials every truck template shares.
/// </summary>
public sealed record GarageCatalogue(Template[] Cars, Template[] Trailers, Material CarPaint, Material WheelPaint)
{
    private static readonly Lazy<GarageCatalogue> s_default = new(CatalogueGarage.Build);

    /// <summary>The game's catalogue.</summary>
    public static GarageCatalogue Default => s_default.Value;
}
