/*
 * Paints posters of four scenes and checks that the same seed gives the same pixels, that the
 * truck's colour takes a plausible share of the picture and that the picture holds more than 200
 * different colours.
 */
using System.Numerics;
using Haulroad.Game.Ads;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Ads;

public class PosterTests
{
    [Theory]
    [InlineData(PosterScene.CountryRoad)]
    [InlineData(PosterScene.MudTrack)]
    [InlineData(PosterScene.Night)]
    [InlineData(PosterScene.FuelStation)]
    public void A_poster_shows_the_truck_in_its_colour_and_repeats_with_its_seed(PosterScene scene)
    {
        var truck = new Color(0.8f, 0.14f, 0.11f);
        var poster = PosterPainter.Paint(320, 180, scene, truck, 5, "p");
        Assert.Equal(poster.Pixels, PosterPainter.Paint(320, 180, scene, truck, 5, "p").Pixels);
        int truckPixels = 0;
        for (int y = 0; y < poster.Height; y++)
            for (int x = 0; x < poster.Width; x++)
            {
                var c = poster.GetPixel(x, y);
                if (MathF.Abs(c.r - truck.r) < 0.12f && MathF.Abs(c.g - truck.g) < 0.08f && MathF.Abs(c.b - truck.b) < 0.08f) truckPixels++;
            }
        // The cab and the trailer stripe cover a few per cent of the picture.
        Assert.InRange(truckPixels, poster.Pixels.Length / 100, poster.Pixels.Length / 5);
        Assert.True(poster.Pixels.Distinct().Count() > 200);
    }
}
