using System.Numerics;

namespace Haulroad.Game.Content;

/// <summary>
/// The vehicles' own meshes, built from the engine's mesh builder in its frame (X right, Y up, Z forward):
/// tyres with tread blocks, wheel rims and the cab shell with its glass. Sizes are metres.
/// </summary>
public static class VehicleMeshes
{
    /// <summary>
    /// A tyre about the X axis: a rounded carcass from <paramref name="rimRadius"/> out to the tread base and
    /// <paramref name="blocks"/> tread blocks in two staggered rows standing <paramref name="treadDepth"/> proud,
    /// reaching <paramref name="radius"/>.
    /// </summary>
    public static Mesh Tyre(float radius, float width, float rimRadius, int blocks = 22, float treadDepth = 0.03f, int segments = 32, string name = "Tyre")
    {
        var d = new MeshData();
        float r0 = radius - treadDepth, hw = width * 0.5f, sh = MathF.Min(width * 0.18f, (r0 - rimRadius) * 0.4f);
        // Inner bead on the truck side, up the sidewall, over the shoulder, across, and down the outer sidewall.
        // Inner bead on the truck side, up the sidewall, round the shoulder, across, and down the outer sidewall.
        float side = rimRadius + (r0 - rimRadius) * 0.35f, round = 1 - MathF.Sqrt(0.5f);
        var profile = new List<Vector2>
        {
            new(-hw * 0.92f, rimRadius), new(-hw, side), new(-hw, r0 - sh), new(-hw + sh * round, r0 - sh * round), new(-hw + sh, r0),
            new(hw - sh, r0), new(hw - sh * round, r0 - sh * round), new(hw, r0 - sh), new(hw, side), new(hw * 0.92f, rimRadius),
        };
        MeshBuilder.AddLathe(d, Vector3.Zero, profile, segments, Axis.X, smooth: true);

        // Tread blocks stand on the crown: their top, leading and trailing faces and the face toward the
        // shoulder; the face toward the other row and the one on the crown are never seen.
        blocks = Math.Max(4, blocks);
        float pitch = MathF.Tau / blocks;
        float blockLen = r0 * pitch * 0.55f, blockWidth = (width - 2 * sh) * 0.5f + sh * 0.6f;
        float top = r0 + treadDepth, foot = r0 - 0.005f;
        for (int row = 0; row < 2; row++)
        {
            float sx = row == 0 ? -1 : 1;
            float xOut = sx * (width * 0.5f - sh * 0.15f), xIn = xOut - sx * blockWidth;
            for (int b = 0; b < blocks; b++)
            {
                float ang = (b + row * 0.5f) * pitch;
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, ang);
                Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), rot);
                Vector3 N(Vector3 n) => Vector3.Transform(n, rot);
                float h = blockLen * 0.5f;
                void Face(Vector3 a, Vector3 b2, Vector3 c, Vector3 e, Vector3 n)
                {
                    var nn = N(n);
                    int i0 = d.AddVertex(P(a.X, a.Y, a.Z), nn, new Vector2(0, 0));
                    int i1 = d.AddVertex(P(b2.X, b2.Y, b2.Z), nn, new Vector2(1, 0));
                    int i2 = d.AddVertex(P(c.X, c.Y, c.Z), nn, new Vector2(1, 1));
                    int i3 = d.AddVertex(P(e.X, e.Y, e.Z), nn, new Vector2(0, 1));
                    // Winding from the outward normal: the quad is flipped when its corners turn the other way.
                    if (Vector3.Dot(Vector3.Cross(b2 - a, c - a), n) > 0) d.AddQuad(i0, i1, i2, i3);
                    else d.AddQuad(i0, i3, i2, i1);
                }
                float x0 = MathF.Min(xIn, xOut), x1 = MathF.Max(xIn, xOut);
                Face(new(x0, top, -h), new(x1, top, -h), new(x1, top, h), new(x0, top, h), Vector3.UnitY);
                Face(new(x0, foot, h), new(x1, foot, h), new(x1, top, h), new(x0, top, h), Vector3.UnitZ);
                Face(new(x0, foot, -h), new(x1, foot, -h), new(x1, top, -h), new(x0, top, -h), -Vector3.UnitZ);
                Face(new(xOut, foot, -h), new(xOut, foot, h), new(xOut, top, h), new(xOut, top, -h), new Vector3(sx, 0, 0));
            }
        }
        return d.ToMesh(name);
    }

    /// <summary>
    /// A wheel rim about the X axis with its outer face toward +X: barrel, dished face, hub cap and
    /// <paramref name="studs"/> wheel studs on a circle.
    /// </summary>
    public static Mesh Rim(float rimRadius, float width, int studs = 8, int segments = 28, string name = "Rim")
    {
        var d = new MeshData();
        float hw = width * 0.5f, hub = rimRadius * 0.32f;
        var profile = new List<Vector2>
        {
            new(-hw * 0.9f, rimRadius * 0.97f),
            new(hw, rimRadius * 1.02f),
            new(hw * 0.55f, rimRadius * 0.82f),
            new(hw * 0.35f, rimRadius * 0.5f),
            new(hw * 0.35f, hub * 1.2f),
            new(hw * 0.7f, hub * 0.8f),
            new(hw * 0.85f, 0),
        };
        MeshBuilder.AddLathe(d, Vector3.Zero, profile, segments, Axis.X, smooth: false);
        float studCircle = (hub * 1.2f + rimRadius * 0.5f) * 0.5f;
        for (int i = 0; i < studs; i++)
        {
            float ang = i / (float)studs * MathF.Tau;
            var c = new Vector3(hw * 0.35f + 0.02f, MathF.Cos(ang) * studCircle, MathF.Sin(ang) * studCircle);
            MeshBuilder.AddCone(d, c, rimRadius * 0.05f, rimRadius * 0.04f, 0.04f, 4, Axis.X, caps: true);
        }
        return d.ToMesh(name);
    }

    /// <summary>
    /// A cab shell: a rounded box <paramref name="size"/> standing on y = 0, centred in x and z, whose front
    /// half leans back by <paramref name="lean"/> metres per metre of height, with window glass set just
    /// proud of the windscreen and of the door windows (from <paramref name="beltline"/> up, door windows
    /// <paramref name="doorWindowLength"/> long).
    /// </summary>
    public static CabShellMeshes CabShell(Vector3 size, float radius, float lean = 0.15f, float beltline = 0.55f, float doorWindowLength = 1.0f, int segments = 3)
    {
        var d = new MeshData();
        MeshBuilder.AddRoundedBox(d, new Vector3(0, size.Y * 0.5f, 0), size, radius, segments);
        for (int i = 0; i < d.VertexCount; i++)
        {
            var p = d.Positions[i];
            if (p.Z <= 0) continue;
            d.Positions[i] = new Vector3(p.X, p.Y, p.Z - lean * p.Y);
            var n = d.Normals[i];
            d.Normals[i] = Vector3.Normalize(new Vector3(n.X, n.Y + lean * n.Z, n.Z));
        }
        float r = MathF.Min(radius, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.5f);
        float hx = size.X * 0.5f, hz = size.Z * 0.5f, margin = 0.06f, lift = 0.012f;
        float yb = size.Y * beltline, yt = size.Y - r - margin;
        var g = new MeshData();
        var front = Vector3.Normalize(new Vector3(0, lean, 1));
        Vector3 F(float x, float y) => new Vector3(x, y, hz - lean * y) + front * lift;
        float gx = hx - r - margin;
        int a = g.AddVertex(F(-gx, yb), front, new Vector2(0, 0));
        int b = g.AddVertex(F(gx, yb), front, new Vector2(1, 0));
        int c = g.AddVertex(F(gx, yt), front, new Vector2(1, 1));
        int e = g.AddVertex(F(-gx, yt), front, new Vector2(0, 1));
        g.AddQuad(a, b, c, e);
        for (int s = -1; s <= 1; s += 2)
        {
            var n = new Vector3(s, 0, 0);
            float x = s * (hx + lift);
            float FrontZ(float y) => hz - r - lean * y - margin;
            float zb = MathF.Max(-hz + r + margin, FrontZ(yb) - doorWindowLength);
            int p0 = g.AddVertex(new Vector3(x, yb, zb), n, new Vector2(0, 0));
            int p1 = g.AddVertex(new Vector3(x, yb, FrontZ(yb)), n, new Vector2(1, 0));
            int p2 = g.AddVertex(new Vector3(x, yt, FrontZ(yt)), n, new Vector2(1, 1));
            int p3 = g.AddVertex(new Vector3(x, yt, zb), n, new Vector2(0, 1));
            g.AddQuad(p0, p1, p2, p3);
        }
        return new CabShellMeshes(d.ToMesh("CabShell"), g.ToMesh("CabGlass"));
    }
}
