/*
 * Builds a poster by painting layers from back to front into an off-screen buffer, so each later
 * shape hides what lies beneath it. Paint sets the order: sky, sun or moon, hills, ground,
 * roadside, road, truck, edge darkening, and last the averaging down into a texture. Look supplies
 * the palette for the setting, and the nested Canvas owns the pixels and turns poster units into
 * pixel positions, with v running from 0 at the top to 1 at the bottom. One seeded generator is
 * handed from step to step, so adding, removing or reordering a random draw changes the details
 * that come after it.
 */
namespace Haulroad.Game.Ads;

/// <summary>
/// Draws an advert poster: a truck and trailer on a road, side on, in one of the game's settings.
/// Shapes are placed in poster units (the poster's height is 1, x runs to the aspect ratio) and drawn
/// at twice the resolution, then averaged down for smooth edges.
/// </summary>
internal static class PosterPainter
{
    private const int Supersample = 2;

    public static Texture2D Paint(int width, int height, PosterScene scene, Color truck, int seed, string name)
    {
        // Shapes use poster units, so the larger buffer changes only their sharpness: a 300 × 100
        // poster is painted at 600 × 200 and its aspect is 3 either way.
        var canvas = new Canvas(width * Supersample, height * Supersample);
        var rnd = new EngineRandom(seed);
        float aspect = (float)width / height;
        var look = Look.For(scene);

        // This has to come first, because it overwrites every pixel instead of blending. The
        // ground painted later covers the rows from 0.64 down.
        canvas.VerticalGradient(look.SkyTop, look.SkyHorizon, 0f, 0.62f);
        if (scene == PosterScene.Night)
        {
            for (int i = 0; i < 60; i++)
                canvas.FillCircle(rnd.Range(0f, aspect), rnd.Range(0f, 0.5f), rnd.Range(0.002f, 0.005f), new Color(1, 1, 0.9f, rnd.Range(0.5f, 1f)));
            canvas.FillCircle(aspect * 0.8f, 0.16f, 0.07f, new Color(0.93f, 0.93f, 0.85f));
            // A disc in the sky's top colour, shifted right and slightly up, bites into the moon
            // and leaves a crescent about 0.035 wide at its left.
            canvas.FillCircle(aspect * 0.8f + 0.03f, 0.145f, 0.065f, look.SkyTop);
        }
        else
        {
            // At dusk the sun sits low at 0.5, where the hills painted afterwards cover part of
            // it; by day it stands clear at 0.18.
            float sunX = rnd.Range(0.6f, 0.9f) * aspect, sunY = scene == PosterScene.Dusk ? 0.5f : 0.18f;
            // The wide, faint disc is the glow, and the solid one goes on top of it.
            canvas.FillCircle(sunX, sunY, 0.16f, look.Sun.WithAlpha(0.18f));
            canvas.FillCircle(sunX, sunY, 0.09f, look.Sun);
        }

        // Two ranges of hills, far and near, from noise.
        float off = rnd.Range(0f, 100f);
        // Subtracting the noise raises the ridge, since a smaller v is higher up: a sample of 0.5
        // puts it at 0.47 - 0.06 = 0.41. The second coordinate differs between the two ranges, so
        // they follow different slices of the noise and do not run parallel.
        canvas.FillBelow(u => 0.47f - 0.12f * PerlinNoise.Sample(u * 2.2f + off, 3.1f), look.FarHills);
        canvas.FillBelow(u => 0.58f - 0.08f * PerlinNoise.Sample(u * 3.7f + off, 7.3f), look.NearHills);
        canvas.FillRect(0, 0.64f, aspect, 1, look.Ground);

        if (scene == PosterScene.FuelStation) PaintFuelStation(canvas, aspect * 0.06f, look);
        else PaintTrees(canvas, rnd, aspect, look);

        // The road.
        canvas.FillRect(0, 0.74f, aspect, 0.9f, look.Road);
        if (scene == PosterScene.MudTrack)
        {
            // Patches centred near 0.89 can reach past the road's lower edge at 0.9, which breaks
            // up its straight outline. The two ruts come after them and stay unbroken.
            for (int i = 0; i < 18; i++)
                canvas.FillCircle(rnd.Range(0f, aspect), rnd.Range(0.76f, 0.89f), rnd.Range(0.015f, 0.04f), look.Road.Mix(Color.Black, 0.25f));
            canvas.FillRect(0, 0.785f, aspect, 0.795f, look.Road.Mix(Color.Black, 0.35f));
            canvas.FillRect(0, 0.855f, aspect, 0.865f, look.Road.Mix(Color.Black, 0.35f));
        }
        else
        {
            canvas.FillRect(0, 0.745f, aspect, 0.752f, new Color(0.9f, 0.9f, 0.85f));
            // Dashes are 0.11 long and repeat every 0.22, so a start at 0.05 gives 0.05 to 0.16,
            // then 0.27 to 0.38. The random start keeps them from lining up with the left edge on
            // every poster.
            for (float u = rnd.Range(0f, 0.2f); u < aspect; u += 0.22f)
                canvas.FillRect(u, 0.816f, u + 0.11f, 0.824f, new Color(0.95f, 0.85f, 0.3f));
        }

        // Must match PaintTruck, where the bumper ends at 0.72 + 0.3 = 1.02 from the tail.
        float truckLength = 1.02f;
        // Of the free width, 42% goes to the left of the truck: an aspect of 2 leaves 0.98 and
        // puts the tail at about 0.41. On a narrow poster the tail stays at 0.04 and the cab may
        // run off the right edge, where it is clipped.
        float x0 = MathF.Max(0.04f, (aspect - truckLength) * 0.42f);
        PaintTruck(canvas, x0, 0.84f, truck, scene, rnd);

        // The headlight beam is translucent and painted after the truck, so it tints the scenery
        // already there. It runs 0.5 beyond the right edge, and the clipping in Box cuts it off.
        if (scene == PosterScene.Night)
            canvas.FillPolygon([(x0 + 1.0f, 0.655f), (aspect + 0.5f, 0.58f), (aspect + 0.5f, 0.9f), (x0 + 1.0f, 0.685f)], new Color(1, 0.95f, 0.7f, 0.25f));

        // A soft darkening towards the edges.
        canvas.Vignette(0.35f);
        // Averaging comes last, as nothing can be painted in poster units once the texture is
        // made.
        return canvas.Downsample(Supersample, name);
    }

    private static void PaintTrees(Canvas c, EngineRandom rnd, float aspect, Look look)
    {
        // The upper bound is exclusive for whole numbers, so there are three to six trees.
        int n = rnd.Range(3, 7);
        for (int i = 0; i < n; i++)
        {
            // The scale s stretches a tree upwards from a fixed foot at 0.66, below the ground's
            // top edge at 0.64, so trees of any size stay rooted. The crown is painted second and
            // hides the trunk's top: at s = 1 the trunk starts at 0.57 and the crown ends at 0.60.
            float u = rnd.Range(0f, aspect), s = rnd.Range(0.6f, 1.1f);
            c.FillRect(u - 0.008f * s, 0.6f - 0.03f * s, u + 0.008f * s, 0.66f, new Color(0.35f, 0.24f, 0.15f));
            c.FillPolygon([(u, 0.6f - 0.16f * s), (u + 0.05f * s, 0.62f - 0.02f * s), (u - 0.05f * s, 0.62f - 0.02f * s)], look.Trees);
        }
    }

    private static void PaintFuelStation(Canvas c, float x, Look look)
    {
        var post = new Color(0.75f, 0.75f, 0.72f);
        c.FillRect(x, 0.45f, x + 0.62f, 0.5f, new Color(0.85f, 0.15f, 0.12f));
        c.FillRect(x, 0.5f, x + 0.62f, 0.515f, new Color(0.95f, 0.95f, 0.92f));
        c.FillRect(x + 0.04f, 0.515f, x + 0.06f, 0.72f, post);
        c.FillRect(x + 0.56f, 0.515f, x + 0.58f, 0.72f, post);
        for (int i = 0; i < 2; i++)
        {
            // The pumps start at 0.18 and 0.40 from the canopy's left end, which keeps both
            // between the posts.
            float px = x + 0.18f + i * 0.22f;
            c.FillRect(px, 0.6f, px + 0.07f, 0.72f, new Color(0.2f, 0.45f, 0.7f));
            c.FillRect(px + 0.012f, 0.615f, px + 0.058f, 0.645f, new Color(0.85f, 0.95f, 0.9f));
        }
        // The forecourt fills the strip between the feet of the posts at 0.72 and the road's top
        // edge at 0.74; without it the ground colour would show there.
        c.FillRect(0, 0.72f, c.Aspect, 0.74f, look.Road.Mix(Color.White, 0.2f));
    }

    /// <summary>A trailer and cab facing right; <paramref name="x0"/> is the trailer's tail, <paramref name="ground"/> where the wheels touch.</summary>
    private static void PaintTruck(Canvas c, float x0, float ground, Color body, PosterScene scene, EngineRandom rnd)
    {
        const float r = 0.05f;
        var dark = new Color(0.12f, 0.12f, 0.13f);
        var chrome = new Color(0.78f, 0.8f, 0.82f);
        var glass = scene == PosterScene.Night ? new Color(0.2f, 0.28f, 0.4f) : new Color(0.55f, 0.75f, 0.9f);
        var trailer = new Color(0.9f, 0.9f, 0.88f);
        // With the ground at 0.84 this is 0.755, slightly below the wheel tops at 0.74, so the
        // wheels overlap the frame. Many heights below are absolute while others follow the
        // ground, so moving the ground alone would pull the truck apart.
        float chassisTop = ground - 1.7f * r;

        c.FillEllipse(x0 + 0.5f, ground + 0.005f, 0.56f, 0.018f, new Color(0, 0, 0, 0.35f));

        // Trailer: box on a frame, with a stripe of the truck's colour.
        c.FillRect(x0, chassisTop - 0.03f, x0 + 0.7f, chassisTop, dark);
        c.FillRect(x0, 0.5f, x0 + 0.68f, chassisTop - 0.03f, trailer);
        c.FillRect(x0, 0.605f, x0 + 0.68f, 0.635f, body);
        c.FillRect(x0 + 0.005f, 0.505f, x0 + 0.01f, chassisTop - 0.035f, trailer.Mix(Color.Black, 0.2f));
        // The ribs are spaced an eighth of the 0.68 long box apart.
        for (float u = x0 + 0.085f; u < x0 + 0.68f; u += 0.085f)
            c.FillRect(u, 0.505f, u + 0.004f, chassisTop - 0.035f, trailer.Mix(Color.Black, 0.08f));

        // Cab: body, sloped roof, window, bumper, lamp and exhaust stack.
        float cx = x0 + 0.72f;
        c.FillRect(cx - 0.02f, chassisTop - 0.02f, cx + 0.3f, chassisTop + 0.01f, dark);
        c.FillRect(cx + 0.005f, 0.48f, cx + 0.025f, 0.62f, chrome);
        c.FillPolygon([(cx + 0.04f, 0.52f), (cx + 0.2f, 0.52f), (cx + 0.25f, 0.6f), (cx + 0.04f, 0.6f)], body);
        c.FillRect(cx + 0.04f, 0.6f, cx + 0.28f, chassisTop, body);
        c.FillPolygon([(cx + 0.15f, 0.54f), (cx + 0.195f, 0.54f), (cx + 0.235f, 0.6f), (cx + 0.15f, 0.6f)], glass);
        c.FillRect(cx + 0.07f, 0.54f, cx + 0.135f, 0.6f, glass);
        c.FillRect(cx + 0.04f, 0.66f, cx + 0.28f, 0.667f, body.Mix(Color.Black, 0.3f));
        c.FillRect(cx + 0.27f, chassisTop - 0.03f, cx + 0.3f, chassisTop + 0.005f, chrome);
        c.FillRect(cx + 0.268f, 0.63f, cx + 0.285f, 0.65f, scene == PosterScene.Night ? new Color(1, 0.97f, 0.75f) : new Color(0.95f, 0.9f, 0.6f));
        c.FillRect(cx + 0.05f, 0.5f, cx + 0.19f, 0.52f, body.Mix(Color.Black, 0.15f));

        // Wheels: two trailer axles at the tail, the drive axle and the steered axle.
        foreach (float wx in new[] { x0 + 0.1f, x0 + 0.215f, cx + 0.07f, cx + 0.225f })
        {
            // The centre lies one radius above the ground, so the tyre just touches it. Tyre, rim
            // and hub are full discs, painted from large to small.
            c.FillCircle(wx, ground - r, r, dark);
            c.FillCircle(wx, ground - r, r * 0.5f, chrome);
            c.FillCircle(wx, ground - r, r * 0.18f, dark);
        }

        if (scene == PosterScene.MudTrack)
        {
            var mud = new Color(0.36f, 0.25f, 0.14f, 0.85f);
            // Spattered last, so the mud lies over the wheels and bodywork too.
            for (int i = 0; i < 40; i++)
                c.FillCircle(rnd.Range(x0, cx + 0.28f), rnd.Range(chassisTop - 0.07f, ground - 0.01f), rnd.Range(0.004f, 0.012f), mud);
        }
    }

    private readonly record struct Look(Color SkyTop, Color SkyHorizon, Color Sun, Color FarHills, Color NearHills, Color Ground, Color Road, Color Trees)
    {
        /// <summary>
        /// The colours are positional and must follow the record's parameter order. CountryRoad and
        /// FuelStation have no arm of their own and share the last one.
        /// </summary>
        public static Look For(PosterScene scene) => scene switch
        {
            PosterScene.MudTrack => new(new(0.42f, 0.58f, 0.78f), new(0.8f, 0.85f, 0.88f), new(1f, 0.95f, 0.75f),
                new(0.42f, 0.5f, 0.45f), new(0.38f, 0.46f, 0.28f), new(0.45f, 0.4f, 0.24f), new(0.42f, 0.3f, 0.17f), new(0.2f, 0.38f, 0.2f)),
            PosterScene.Dusk => new(new(0.25f, 0.22f, 0.45f), new(0.98f, 0.6f, 0.35f), new(1f, 0.75f, 0.4f),
                new(0.35f, 0.25f, 0.35f), new(0.28f, 0.25f, 0.22f), new(0.3f, 0.32f, 0.2f), new(0.24f, 0.24f, 0.26f), new(0.15f, 0.2f, 0.13f)),
            PosterScene.Night => new(new(0.03f, 0.05f, 0.13f), new(0.12f, 0.16f, 0.3f), new(1f, 1f, 0.9f),
                new(0.08f, 0.1f, 0.16f), new(0.06f, 0.09f, 0.1f), new(0.07f, 0.1f, 0.08f), new(0.13f, 0.13f, 0.15f), new(0.04f, 0.07f, 0.05f)),
            _ => new(new(0.3f, 0.52f, 0.85f), new(0.75f, 0.86f, 0.95f), new(1f, 0.96f, 0.7f),
                new(0.45f, 0.6f, 0.62f), new(0.33f, 0.55f, 0.3f), new(0.4f, 0.62f, 0.3f), new(0.3f, 0.3f, 0.32f), new(0.18f, 0.42f, 0.2f)),
        };
    }

    /// <summary>A linear-colour pixel buffer with shapes in poster units and alpha blending.</summary>
    private sealed class Canvas
    {
        /// <summary>
        /// Row by row from the top; pixel (x, y) is at y * Width + x.
        /// </summary>
        private readonly Color[] _px;

        public Canvas(int width, int height)
        {
            Width = width;
            Height = height;
            _px = new Color[width * height];
        }

        public int Width { get; }

        public int Height { get; }

        public float Aspect => (float)Width / Height;

        /// <summary>
        /// Mixes c over the stored pixel by its alpha and keeps the result opaque: black at alpha
        /// 0.25 over 0.8 gives 0.6. Coordinates are not checked, so callers must stay inside the
        /// buffer.
        /// </summary>
        private void Blend(int x, int y, Color c)
        {
            ref var d = ref _px[y * Width + x];
            d = c.a >= 1f ? c : new Color(d.r + (c.r - d.r) * c.a, d.g + (c.g - d.g) * c.a, d.b + (c.b - d.b) * c.a, 1);
        }

        /// <summary>
        /// Gives the inclusive pixel range around a shape, clipped to the buffer. Both axes scale
        /// by Height, because the height is the unit. It rounds outwards, so callers still test
        /// each pixel; a shape wholly outside yields an empty range and their loops do not run.
        /// </summary>
        private (int x0, int y0, int x1, int y1) Box(float u0, float v0, float u1, float v1) =>
            (Math.Max(0, (int)MathF.Floor(u0 * Height)), Math.Max(0, (int)MathF.Floor(v0 * Height)),
             Math.Min(Width - 1, (int)MathF.Ceiling(u1 * Height)), Math.Min(Height - 1, (int)MathF.Ceiling(v1 * Height)));

        /// <summary>
        /// Samples at the pixel's centre, hence the half.
        /// </summary>
        private float U(int x) => (x + 0.5f) / Height;

        private float V(int y) => (y + 0.5f) / Height;

        public void VerticalGradient(Color top, Color bottom, float v0, float v1)
        {
            for (int y = 0; y < Height; y++)
            {
                var c = Color.Lerp(top, bottom, (V(y) - v0) / (v1 - v0));
                for (int x = 0; x < Width; x++) _px[y * Width + x] = c;
            }
        }

        public void FillRect(float u0, float v0, float u1, float v1, Color c)
        {
            var (x0, y0, x1, y1) = Box(u0, v0, u1, v1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float u = U(x), v = V(y);
                    // The right and bottom edges are excluded, so rectangles that share an edge
                    // never both paint a pixel there, which would show with translucent colours.
                    if (u >= u0 && u < u1 && v >= v0 && v < v1) Blend(x, y, c);
                }
        }

        public void FillCircle(float cu, float cv, float r, Color c) => FillEllipse(cu, cv, r, r, c);

        public void FillEllipse(float cu, float cv, float ru, float rv, Color c)
        {
            var (x0, y0, x1, y1) = Box(cu - ru, cv - rv, cu + ru, cv + rv);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    // Offsets are measured in radii, so the outline is at distance 1. A radius of
                    // zero gives infinity or NaN, which fails the test, and nothing is painted.
                    float du = (U(x) - cu) / ru, dv = (V(y) - cv) / rv;
                    if (du * du + dv * dv <= 1f) Blend(x, y, c);
                }
        }

        /// <summary>Fills a convex polygon given in either winding.</summary>
        public void FillPolygon((float u, float v)[] pts, Color c)
        {
            float minU = pts.Min(p => p.u), maxU = pts.Max(p => p.u), minV = pts.Min(p => p.v), maxV = pts.Max(p => p.v);
            var (x0, y0, x1, y1) = Box(minU, minV, maxU, maxV);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float u = U(x), v = V(y);
                    bool pos = false, neg = false;
                    for (int i = 0; i < pts.Length; i++)
                    {
                        var a = pts[i];
                        var b = pts[(i + 1) % pts.Length];
                        // The sign tells on which side of the edge from a to b the pixel lies.
                        // Inside a convex shape all signs agree, whichever way the points run, so
                        // only a mix of both means outside. Zero counts for neither side, so
                        // pixels on the outline are filled.
                        float cross = (b.u - a.u) * (v - a.v) - (b.v - a.v) * (u - a.u);
                        if (cross > 0) pos = true;
                        else if (cross < 0) neg = true;
                    }
                    if (!(pos && neg)) Blend(x, y, c);
                }
        }

        /// <summary>Fills everything below the curve v = <paramref name="top"/>(u).</summary>
        public void FillBelow(Func<float, float> top, Color c)
        {
            for (int x = 0; x < Width; x++)
            {
                // The curve is evaluated once per column. A value of 0.25 in a buffer 200 high
                // starts at row 50; a negative one fills the whole column, and one of 1 or more
                // fills nothing.
                float t = top(U(x));
                for (int y = Math.Max(0, (int)(t * Height)); y < Height; y++) Blend(x, y, c);
            }
        }

        public void Vignette(float strength)
        {
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    float dx = (x + 0.5f) / Width - 0.5f, dy = (y + 0.5f) / Height - 0.5f;
                    // Offsets are fractions of the width and height, so the shading fits any
                    // aspect. With strength 0.35 the centre keeps its full brightness, the middle
                    // of a side about 82%, and the extreme corners 65%.
                    float k = 1f - strength * MathF.Min(1f, (dx * dx + dy * dy) * 2f);
                    ref var d = ref _px[y * Width + x];
                    d = new Color(d.r * k, d.g * k, d.b * k, 1);
                }
        }

        /// <summary>
        /// Each texture pixel is the plain mean of a factor × factor block. The buffer's sides
        /// should be multiples of factor, as Paint makes them, or the leftover columns and rows are
        /// dropped.
        /// </summary>
        public Texture2D Downsample(int factor, string name)
        {
            var tex = new Texture2D(Width / factor, Height / factor, name) { Repeat = false };
            float n = factor * factor;
            for (int y = 0; y < tex.Height; y++)
                for (int x = 0; x < tex.Width; x++)
                {
                    float r = 0, g = 0, b = 0;
                    for (int sy = 0; sy < factor; sy++)
                        for (int sx = 0; sx < factor; sx++)
                        {
                            var p = _px[(y * factor + sy) * Width + x * factor + sx];
                            r += p.r;
                            g += p.g;
                            b += p.b;
                        }
                    tex.SetPixel(x, y, new Color(r / n, g / n, b / n));
                }
            tex.MarkChanged();
            return tex;
        }
    }

    /// <summary>
    /// The last argument is the share of b: mixing in black at 0.25 keeps three quarters of the
    /// colour.
    /// </summary>
    private static Color Mix(this Color a, Color b, float t) => Color.Lerp(a, b, t);
}
