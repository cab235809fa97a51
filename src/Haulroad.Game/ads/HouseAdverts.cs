namespace Haulroad.Game.Ads;

/// <summary>
/// The game's house adverts, which the advert network serves: the game's own trucks, roads and places,
/// each poster painted from the advert's seed.
/// </summary>
public sealed class HouseAdverts : IAdCreativeSource
{
    /// <summary>The one set the game registers; it holds no state, so every network may share it.</summary>
    public static readonly HouseAdverts Instance = new();

    private static readonly (string headline, string tagline, PosterScene scene)[] Catalogue =
    [
        ("Haul more. Earn more.", "Cargo missions pay for every metre from pickup to drop-off.", PosterScene.CountryRoad),
        ("Mud season is here", "Dig in, keep the revs up and bring the load home in one piece.", PosterScene.MudTrack),
        ("Passengers are waiting", "Pick them up at the marker and drive them across the map.", PosterScene.Dusk),
        ("Never run dry", "Fuel stations on every route. Fill up and keep rolling.", PosterScene.FuelStation),
        ("A bigger rig is waiting", "More torque, more top speed, more grip off the road. Visit the garage.", PosterScene.CountryRoad),
        ("Make it yours", "Paint the body and the wheels in the paint shop.", PosterScene.Dusk),
        ("The night shift pays", "Quiet roads, long hauls, the same good money.", PosterScene.Night),
        ("Stuck in a ditch?", "A tow brings you back to your last checkpoint.", PosterScene.MudTrack),
    ];

    private static readonly Color[] TruckColors =
    [
        new(0.80f, 0.14f, 0.11f), // red
        new(0.95f, 0.55f, 0.08f), // orange
        new(0.96f, 0.80f, 0.12f), // yellow
        new(0.12f, 0.38f, 0.75f), // blue
        new(0.15f, 0.55f, 0.30f), // green
        new(0.92f, 0.92f, 0.90f), // white
    ];

    public int Count => Catalogue.Length;

    /// <summary>Builds advert <paramref name="index"/>; <paramref name="seed"/> picks the truck's colour and the details of the art.</summary>
    public AdCreative Create(int index, int seed, AdFormat format, int posterWidth, int posterHeight)
    {
        var (headline, tagline, scene) = Catalogue[((index % Count) + Count) % Count];
        var rnd = new EngineRandom(seed);
        var truck = TruckColors[rnd.Range(0, TruckColors.Length)];
        var accent = truck.r + truck.g + truck.b > 2.4f ? new Color(0.95f, 0.55f, 0.08f) : truck;
        var poster = PosterPainter.Paint(posterWidth, posterHeight, scene, truck, rnd.Range(0, int.MaxValue), $"Advert {index}");
        return new AdCreative(headline, tagline, accent, poster);
    }
}
