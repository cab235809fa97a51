/*
 * Builds the cargo meshes in code from boxes, cylinders, tubes and lathed shapes instead of
 * loading them. A builder fills a fresh MeshData through the ModelKit helpers, which set the
 * vertex colour before adding a shape, and then bakes it with ToMesh. Nothing is cached here, so a
 * second call repeats the work. The builders share only read-only colours, and Scrap alone calls
 * another builder, Heap, for its base. Positions are literal numbers with y up and z along the
 * load, so resizing one part usually means moving those that touch it.
 */
using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;
using static Haulroad.Game.Content.ModelKit;

namespace Haulroad.Game.Content;

/// <summary>Meshes of the trailers' load pieces, each standing on y = 0 and centred in x and z (trim colours).</summary>
internal static class LoadMeshes
{
    private static readonly Color Bark = Rgb(0.38f, 0.26f, 0.15f), LogEnd = Rgb(0.8f, 0.65f, 0.42f), Strap = Rgb(0.9f, 0.45f, 0.05f);
    private static readonly Color Crate = Rgb(0.62f, 0.46f, 0.26f), Hay = Rgb(0.85f, 0.72f, 0.35f);
    private static readonly Color Machine = Rgb(0.95f, 0.68f, 0.06f), Track = Rgb(0.14f, 0.14f, 0.14f);

    /// <summary>
    /// Stacks nine logs in rows of 4, 3 and 2. Spacing is 2.05 radii, centred per row, so with r =
    /// 0.24 the bottom row sits at x = ±0.246 and ±0.738 and the next at 0 and ±0.492, in the gaps
    /// below.
    /// </summary>
    public static Mesh Timber()
    {
        var d = new MeshData();
        int[] rows = { 4, 3, 2 };
        float r = 0.24f;
        for (int row = 0; row < rows.Length; row++)
            for (int i = 0; i < rows[row]; i++)
            {
                float x = (i - (rows[row] - 1) * 0.5f) * r * 2.05f, y = r + row * r * 1.75f;
                // Varies the length from 5.6 to 5.9 by index arithmetic, so the stack looks uneven
                // yet comes out the same on each call: in row 0, i = 0 to 3 give 5.6, 5.9, 5.8 and
                // 5.7.
                float len = 5.6f + ((i * 7 + row * 3) % 4) * 0.1f;
                Cyl(d, new Vector3(x, y, 0), r * (0.92f + (i % 2) * 0.08f), len, Axis.Z, Bark, 10);
                // The pale disc is centred on the log's end, so half its 0.02 thickness stands
                // proud and doesn't flicker against the end cap. Its 0.88 r stays below the
                // thinnest log's 0.92 r, which leaves a rim of bark.
                Cyl(d, new Vector3(x, y, len * 0.5f), r * 0.88f, 0.02f, Axis.Z, LogEnd, 10);
            }
        // Straps are thin slabs pushed right through the stack; only what sticks out past the logs
        // shows. The half width of 1.05 has to exceed the outermost log's reach of 0.738 + 0.24 =
        // 0.978.
        foreach (float z in new[] { -1.8f, 1.8f })
            Box(d, new Vector3(0, 0.62f, z), new Vector3(2.1f, 1.25f, 0.06f), Strap);
        return d.ToMesh("Timber");
    }

    public static Mesh Pipes()
    {
        var d = new MeshData();
        float r = 0.26f;
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 3; i++)
            {
                // Rows rise by 1.95 radii, 0.507 against a diameter of 0.52, so stacked pipes sink
                // slightly into each other and show no gap. The middle row is shifted by 0.05 to
                // break the strict grid.
                var c = new Vector3((i - 1) * r * 2.05f + (row % 2) * 0.05f, r + row * r * 1.95f, 0);
                Cyl(d, c, r, 6.8f, Axis.Z, Rgb(0.45f, 0.47f, 0.5f), 12);
                // The pipes are solid; a dark disc just beyond either end (pipe to 3.4, disc from
                // 3.405) passes for the open bore.
                foreach (int s in new[] { -1, 1 }) Cyl(d, c + new Vector3(0, 0, s * 3.41f), r * 0.8f, 0.01f, Axis.Z, Rgb(0.08f, 0.08f, 0.08f), 12);
            }
        foreach (float z in new[] { -2.5f, 0f, 2.5f })
            Box(d, new Vector3(0, 0.8f, z), new Vector3(1.65f, 1.62f, 0.05f), Strap);
        return d.ToMesh("Pipes");
    }

    public static Mesh Crates()
    {
        var d = new MeshData();
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 4; j++)
            {
                var c = new Vector3((i - 0.5f) * 1.15f, 0, (j - 1.5f) * 1.15f);
                Box(d, c + new Vector3(0, 0.07f, 0), new Vector3(1.1f, 0.14f, 1.1f), Shade(Crate, 0.7f));
                // Neighbouring crates alternate between 0.9 and 1.0 in height. The upper batten
                // below is placed from h, so it stays just under the lid in both cases.
                float h = 0.9f + ((i + j) % 2) * 0.1f;
                // Since i * 3 is a multiple of 3, the tone depends on j alone: 0.9, 1.0, 1.1, then
                // 0.9 again along the load, alike in both columns.
                Box(d, c + new Vector3(0, 0.14f + h * 0.5f, 0), new Vector3(1.05f, h, 1.05f), Shade(Crate, 0.9f + 0.1f * ((i * 3 + j) % 3)));
                foreach (float y in new[] { 0.2f, 0.14f + h - 0.06f })
                    Box(d, c + new Vector3(0, y, 0), new Vector3(1.09f, 0.08f, 1.09f), Shade(Crate, 0.6f));
            }
        return d.ToMesh("Crates");
    }

    public static Mesh Bales()
    {
        var d = new MeshData();
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 5; j++)
            {
                // The height 0.65 equals the bale's radius, so it rests on y = 0, and the z pitch
                // of 1.3 is one diameter, so bales in a column just touch.
                var c = new Vector3((i - 0.5f) * 1.2f, 0.65f, (j - 2f) * 1.3f);
                Cyl(d, c, 0.65f, 1.15f, Axis.X, Shade(Hay, 0.9f + 0.1f * ((i + j) % 2)), 16);
            }
        return d.ToMesh("Bales");
    }

    /// <summary>A loose heap filling a box floor of <paramref name="floor"/> (x, z), rising to <paramref name="height"/>.</summary>
    public static Mesh Heap(Vector2 floor, float height, Color color, int seed)
    {
        int nx = 10, nz = 28;
        var d = new MeshData { CurrentColor = color };
        var h = new float[nx + 1, nz + 1];
        for (int i = 0; i <= nx; i++)
            for (int j = 0; j <= nz; j++)
            {
                // Heights are all computed before any vertex is added, because the normals below
                // read neighbours on both sides. u and v run from -1 to 1 over the floor.
                float u = i / (float)nx * 2 - 1, v = j / (float)nz * 2 - 1;
                // Falls gently across the width, to 0.65 at the sides, but stays nearly flat along
                // the length until the sixth power bites near the ends, down to 0.6. A corner gets
                // 0.65 * 0.6 = 0.39 before the noise.
                float mound = (1 - 0.35f * u * u) * (1 - MathF.Pow(MathF.Abs(v), 6) * 0.4f);
                float bump = (PerlinNoise.Sample(i * 0.7f + seed, j * 0.5f + seed * 3) - 0.5f) * 0.25f;
                // The lower clamp keeps the rim at 0.3 of the height or more, so the skirts always
                // have something to cover; peaks may pass the given height by 5%.
                h[i, j] = height * Math.Clamp(mound + bump * 0.6f, 0.3f, 1.05f);
            }
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                float x = (i / (float)nx - 0.5f) * floor.X, z = (j / (float)nz - 0.5f) * floor.Y;
                // Slope from the neighbours on either side, with indices clamped to stay inside
                // the array at the border. For a surface y = h(x, z) the upward normal is (-dx, 1,
                // -dz), normalised below.
                float dx = (h[Math.Min(i + 1, nx), j] - h[Math.Max(i - 1, 0), j]) / (2 * floor.X / nx);
                float dz = (h[i, Math.Min(j + 1, nz)] - h[i, Math.Max(j - 1, 0)]) / (2 * floor.Y / nz);
                float shade = 0.85f + 0.3f * PerlinNoise.Sample(i * 1.9f + seed, j * 1.7f);
                d.CurrentColor = Shade(color, shade);
                d.AddVertex(new Vector3(x, h[i, j], z), Vector3.Normalize(new Vector3(-dx, 1, -dz)), new Vector2(i / (float)nx, j / (float)nz));
            }
        int w = nx + 1;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                // Relies on the vertices having been added row by row with i innermost, 11 to a
                // row: i = 2, j = 3 gives a = 35 and the quad 35, 36, 47, 46. Swapping the loops
                // above would scramble the surface.
                int a = j * w + i;
                d.AddQuad(a, a + 1, a + w + 1, a + w);
            }
        // Skirts down to the floor so the heap is a solid piece.
        void Skirt(Func<int, (int I, int J)> at, int count, Vector3 outward)
        {
            // The skirt adds its own vertices instead of reusing the rim's, as it needs a sideways
            // normal and a flat colour. Its upper ones read the same h, so no crack opens along
            // the rim.
            int first = d.VertexCount;
            for (int k = 0; k <= count; k++)
            {
                var (i, j) = at(k);
                float x = (i / (float)nx - 0.5f) * floor.X, z = (j / (float)nz - 0.5f) * floor.Y;
                d.CurrentColor = Shade(color, 0.8f);
                d.AddVertex(new Vector3(x, h[i, j], z), outward, new Vector2(k / (float)count, 1));
                d.AddVertex(new Vector3(x, 0, z), outward, new Vector2(k / (float)count, 0));
            }
            for (int k = 0; k < count; k++)
            {
                // Vertices come in pairs, top then floor, so step k starts at first + 2k and the
                // next pair follows at a + 2 and a + 3.
                int a = first + k * 2;
                d.AddQuad(a, a + 2, a + 3, a + 1);
            }
        }
        Skirt(k => (k, 0), nx, -Vector3.UnitZ);
        Skirt(k => (k, nz), nx, Vector3.UnitZ);
        Skirt(k => (0, k), nz, -Vector3.UnitX);
        Skirt(k => (nx, k), nz, Vector3.UnitX);
        return d.ToMesh("Heap");
    }

    public static Mesh Scrap(Vector2 floor, float height)
    {
        var d = new MeshData();
        // The fixed seed repeats the same pile on each call. Pieces draw from one sequence, and
        // boxes take more numbers than tubes, so adding or reordering a draw changes everything
        // after it.
        var rnd = new EngineRandom(77);
        d.Append(Heap(floor, height * 0.55f, Rgb(0.35f, 0.25f, 0.18f), 5), Matrix4x4.Identity);
        for (int i = 0; i < 40; i++)
        {
            var p = new Vector3(rnd.Range(-floor.X * 0.25f, floor.X * 0.25f), rnd.Range(height * 0.6f, height * 0.9f), rnd.Range(-floor.Y * 0.45f, floor.Y * 0.45f));
            var rot = MathEx.Euler(rnd.Range(-20f, 20f), rnd.Range(-20f, 20f) + (i % 2) * 180f, rnd.Range(-20f, 20f));
            var col = Color.FromHsv(rnd.Range(0.0f, 0.12f), rnd.Range(0.2f, 0.6f), rnd.Range(0.25f, 0.6f));
            // Every third piece is a box centred on p; the others are tubes that start at p and
            // extend along the rotated z axis. The half turn given to odd i sends them both ways
            // instead of all toward one end.
            if (i % 3 == 0) Box(d, p, new Vector3(rnd.Range(0.3f, 0.8f), rnd.Range(0.1f, 0.5f), rnd.Range(0.3f, 1.5f)), rot, col);
            else Tube(d, p, p + Vector3.Transform(new Vector3(0, 0, rnd.Range(0.8f, 1.6f)), rot), rnd.Range(0.04f, 0.15f), col, 6);
        }
        return d.ToMesh("Scrap");
    }

    public static Mesh Drums()
    {
        var d = new MeshData();
        Box(d, new Vector3(0, 0.07f, 0), new Vector3(1.9f, 0.14f, 1.3f), Crate);
        var colors = new[] { Rgb(0.1f, 0.3f, 0.65f), Rgb(0.75f, 0.1f, 0.08f), Rgb(0.15f, 0.45f, 0.2f) };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 2; j++)
            {
                var c = new Vector3((i - 1) * 0.62f, 0.14f + 0.45f, (j - 0.5f) * 0.62f);
                // The colour index shifts by one between the two rows, so drums side by side
                // differ: blue, red, green against red, green, blue.
                Cyl(d, c, 0.29f, 0.9f, Axis.Y, colors[(i + j) % 3], 14);
                foreach (float y in new[] { -0.15f, 0.15f }) Cyl(d, c + new Vector3(0, y, 0), 0.3f, 0.03f, Axis.Y, Rgb(0.2f, 0.2f, 0.2f), 14);
            }
        return d.ToMesh("Drums");
    }

    public static Mesh GasCylinders()
    {
        var d = new MeshData();
        Box(d, new Vector3(0, 0.05f, 0), new Vector3(1.6f, 0.1f, 1.0f), Rgb(0.3f, 0.32f, 0.35f));
        foreach (int s in new[] { -1, 1 })
            foreach (int t in new[] { -1, 1 })
                Box(d, new Vector3(s * 0.77f, 0.8f, t * 0.47f), new Vector3(0.05f, 1.5f, 0.05f), Rgb(0.3f, 0.32f, 0.35f));
        Box(d, new Vector3(0, 1.3f, 0), new Vector3(1.6f, 0.05f, 1.0f), Rgb(0.3f, 0.32f, 0.35f));
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = new Vector3((i - 2) * 0.29f, 0.1f + 0.7f, (j - 1) * 0.29f);
                Cyl(d, c, 0.12f, 1.4f, Axis.Y, j == 1 ? Rgb(0.9f, 0.9f, 0.9f) : Rgb(0.2f, 0.5f, 0.25f), 10);
                // The valve ball is centred 0.02 above the cylinder's top at 1.5, so its lower
                // part is buried and the joint is hidden.
                Sphere(d, c + new Vector3(0, 0.72f, 0), 0.06f, Rgb(0.7f, 0.6f, 0.2f), 4, 6);
            }
        return d.ToMesh("Gas cylinders");
    }

    public static Mesh Pump()
    {
        var d = new MeshData();
        Box(d, new Vector3(0, 0.08f, 0), new Vector3(1.5f, 0.16f, 1.4f), Rgb(0.2f, 0.2f, 0.22f));
        Cyl(d, new Vector3(-0.3f, 0.55f, 0), 0.32f, 0.9f, Axis.X, Rgb(0.1f, 0.35f, 0.7f), 16);
        Cyl(d, new Vector3(0.4f, 0.55f, 0), 0.38f, 0.35f, Axis.X, Rgb(0.75f, 0.12f, 0.08f), 16);
        Tube(d, new Vector3(0.4f, 0.9f, 0), new Vector3(0.4f, 1.05f, 0.5f), 0.09f, Rgb(0.3f, 0.3f, 0.3f), 8);
        Tube(d, new Vector3(0.6f, 0.55f, 0), new Vector3(0.72f, 0.55f, 0.6f), 0.09f, Rgb(0.3f, 0.3f, 0.3f), 8);
        return d.ToMesh("Pump");
    }

    public static Mesh Totes()
    {
        var d = new MeshData();
        foreach (int s in new[] { -1, 1 })
        {
            var c = new Vector3(s * 0.58f, 0, 0);
            Box(d, c + new Vector3(0, 0.07f, 0), new Vector3(1.1f, 0.14f, 1.1f), Rgb(0.25f, 0.25f, 0.27f));
            Box(d, c + new Vector3(0, 0.62f, 0), new Vector3(1.0f, 0.96f, 1.0f), Rgb(0.92f, 0.92f, 0.88f));
            // The three bands are full slabs through the tank, 0.03 wider on each side, so they
            // read as a cage around it.
            for (int k = 0; k < 3; k++) Box(d, c + new Vector3(0, 0.3f + k * 0.32f, 0), new Vector3(1.06f, 0.03f, 1.06f), Rgb(0.5f, 0.52f, 0.55f));
            Cyl(d, c + new Vector3(0, 1.12f, 0), 0.15f, 0.06f, Axis.Y, Rgb(0.1f, 0.3f, 0.7f), 10);
        }
        return d.ToMesh("Totes");
    }

    public static Mesh Bulldozer()
    {
        var d = new MeshData();
        foreach (int s in new[] { -1, 1 })
        {
            RBox(d, new Vector3(s * 0.92f, 0.45f, -0.2f), new Vector3(0.55f, 0.9f, 3.3f), 0.4f, Track, 3);
            // The rollers are 0.58 long against a track width of 0.55, so their faces show by
            // 0.015 on both sides.
            for (int k = 0; k < 5; k++) Cyl(d, new Vector3(s * 0.92f, 0.3f, -1.4f + k * 0.6f), 0.2f, 0.58f, Axis.X, Rgb(0.3f, 0.3f, 0.3f), 10);
        }
        Box(d, new Vector3(0, 1.1f, -0.2f), new Vector3(1.4f, 0.9f, 3.2f), Machine);
        Box(d, new Vector3(0, 1.45f, 0.9f), new Vector3(1.3f, 0.5f, 1.2f), Shade(Machine, 0.9f));
        // Operator's cab frame.
        foreach (int s in new[] { -1, 1 })
            foreach (float z in new[] { -1.5f, -0.4f })
                Box(d, new Vector3(s * 0.6f, 2.0f, z), new Vector3(0.08f, 1.1f, 0.08f), Rgb(0.15f, 0.15f, 0.15f));
        Box(d, new Vector3(0, 2.55f, -0.95f), new Vector3(1.35f, 0.08f, 1.3f), Machine);
        Box(d, new Vector3(0, 1.65f, -0.95f), new Vector3(1.0f, 0.3f, 0.8f), Rgb(0.15f, 0.15f, 0.15f));
        Cyl(d, new Vector3(0.4f, 2.1f, 1.1f), 0.07f, 0.9f, Axis.Y, Rgb(0.1f, 0.1f, 0.1f), 8);
        // Blade with push arms.
        Box(d, new Vector3(0, 0.6f, 1.95f), new Vector3(2.4f, 1.1f, 0.15f), Shade(Machine, 0.85f));
        // The arms end at z = 1.9, just inside the blade, whose back face is at 1.875. Moving the
        // blade means moving this end too.
        foreach (int s in new[] { -1, 1 }) Tube(d, new Vector3(s * 0.92f, 0.55f, 0.9f), new Vector3(s * 0.92f, 0.55f, 1.9f), 0.1f, Shade(Machine, 0.8f), 8);
        return d.ToMesh("Bulldozer");
    }

    public static Mesh Excavator()
    {
        var d = new MeshData();
        foreach (int s in new[] { -1, 1 }) RBox(d, new Vector3(s * 0.9f, 0.42f, 0), new Vector3(0.6f, 0.84f, 3.6f), 0.38f, Track, 3);
        Box(d, new Vector3(0, 0.6f, 0), new Vector3(1.3f, 0.4f, 2.2f), Rgb(0.2f, 0.2f, 0.2f));
        // The turntable fills y = 0.8 to 1.0 exactly between undercarriage and upper body, so a
        // change in height here must carry through to both.
        Cyl(d, new Vector3(0, 0.9f, 0), 0.75f, 0.2f, Axis.Y, Rgb(0.2f, 0.2f, 0.2f), 16);
        Box(d, new Vector3(0, 1.45f, -0.5f), new Vector3(2.3f, 0.9f, 2.4f), Machine);
        Box(d, new Vector3(-0.55f, 2.3f, 0.25f), new Vector3(0.95f, 0.95f, 1.0f), Shade(Machine, 0.9f));
        Box(d, new Vector3(-0.55f, 2.35f, 0.76f), new Vector3(0.85f, 0.7f, 0.03f), Rgb(0.1f, 0.14f, 0.18f));
        // Boom and arm folded forward, bucket resting on the deck.
        Tube(d, new Vector3(0.3f, 1.8f, 0.5f), new Vector3(0.3f, 2.75f, 2.0f), 0.2f, Machine, 8);
        // The arm starts at the very point where the boom ends and finishes inside the bucket, so
        // these coordinates must change together.
        Tube(d, new Vector3(0.3f, 2.75f, 2.0f), new Vector3(0.3f, 0.6f, 2.6f), 0.15f, Machine, 8);
        Box(d, new Vector3(0.3f, 0.35f, 2.55f), new Vector3(0.9f, 0.6f, 0.7f), Shade(Machine, 0.7f));
        return d.ToMesh("Excavator");
    }

    public static Mesh Transformer()
    {
        var d = new MeshData();
        Box(d, new Vector3(0, 0.1f, 0), new Vector3(2.2f, 0.2f, 3.0f), Rgb(0.25f, 0.25f, 0.25f));
        var grey = Rgb(0.55f, 0.6f, 0.58f);
        Box(d, new Vector3(0, 1.0f, 0), new Vector3(1.8f, 1.6f, 2.6f), grey);
        foreach (int s in new[] { -1, 1 })
            for (int k = 0; k < 8; k++) Box(d, new Vector3(s * 1.0f, 1.0f, -1.1f + k * 0.31f), new Vector3(0.2f, 1.3f, 0.04f), Shade(grey, 0.85f));
        for (int k = 0; k < 3; k++)
        {
            var c = new Vector3((k - 1) * 0.5f, 2.0f, 0.6f);
            // Four discs narrowing from 0.1 to 0.07, with 0.03 of air between them, suggest a
            // ribbed insulator.
            for (int r = 0; r < 4; r++) Cyl(d, c + new Vector3(0, r * 0.09f, 0), 0.1f - r * 0.01f, 0.06f, Axis.Y, Rgb(0.55f, 0.35f, 0.2f), 10);
        }
        return d.ToMesh("Transformer");
    }

    public static Mesh Coils()
    {
        var d = new MeshData();
        // Profile points are (position along the axis, radius). The first is repeated at the end
        // to close the outline, which gives the coil a wall round its bore of radius 0.3. The mesh
        // is built once and placed twice.
        var coil = MeshBuilder.Lathe(new[]
        {
            new Vector2(-0.8f, 0.3f), new Vector2(-0.8f, 0.85f), new Vector2(0.8f, 0.85f), new Vector2(0.8f, 0.3f), new Vector2(-0.8f, 0.3f),
        }, 24, Axis.X);
        foreach (int s in new[] { -1, 1 })
        {
            Box(d, new Vector3(0, 0.12f, s * 1.05f), new Vector3(1.8f, 0.24f, 1.7f), Rgb(0.45f, 0.3f, 0.15f));
            Put(d, coil, new Vector3(0, 0.24f + 0.85f, s * 1.05f), Quaternion.Identity, Vector3.One, Rgb(0.6f, 0.62f, 0.66f));
        }
        return d.ToMesh("Steel coils");
    }
}
