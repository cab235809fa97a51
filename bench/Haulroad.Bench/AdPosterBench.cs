using BenchmarkDotNet.Attributes;
using Haulroad.Game.Ads;
using Haulroad.Platform;

namespace Haulroad.Bench;

/// <summary>
/// What an advert's picture costs to draw. It is drawn on the advert network's thread while the advert
/// loads, so it only has to fit well inside the shortest load time (0.4 s by default).
/// </summary>
[MemoryDiagnoser]
public class AdPosterBench
{
    [Params(PosterScene.CountryRoad, PosterScene.MudTrack, PosterScene.Night)]
    public PosterScene Scene { get; set; }

    /// <summary>The full-screen poster at its default 640 × 360 pixels.</summary>
    [Benchmark]
    public Texture2D FullScreenPoster() => PosterPainter.Paint(640, 360, Scene, new Color(0.8f, 0.14f, 0.11f), 5, "bench");
}
