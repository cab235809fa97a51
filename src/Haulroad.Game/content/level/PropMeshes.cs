/*
 * Builds the mesh of each prop kind from simple solids and lists the boxes that stand in for it in
 * collisions. Get looks up a lazy cache entry, whose first use runs Build; Build fills a MeshData
 * through the ModelKit helpers and the local House and Prism, or returns a deformed sphere from
 * Lumpy. Colliders is a separate table that repeats sizes by hand, so a change to a shape in Build
 * may need a matching change there. Callers of Get share one mesh per kind, so altering it alters
 * it for all of them.
 */
using System.Numerics;
using Haulroad.Platform;
using static Haulroad.Game.Content.ModelKit;

namespace Haulroad.Game.Content.Level;

/// <summary>
/// Meshes of the level's static props (vertex colours, one shared material) and their collider boxes.
/// Each prop stands on y = 0 at its origin and faces +z (doors, fronts); built once and cached.
/// </summary>
public static class PropMeshes
{
    /// <summary>
    /// The position in the array must equal the enum's number. Lazy matters for order too: static
    /// fields are set from top to bottom, so building a mesh here at once would read the colours
    /// below before they have a value. It also lets several threads ask for a mesh while Build runs
    /// once.
    /// </summary>
    private static readonly Lazy<Mesh>[] s_meshes = Enum.GetValues<PropKind>().Select(k => new Lazy<Mesh>(() => Build(k))).ToArray();

    public static Mesh Get(PropKind kind) => s_meshes[(int)kind].Value;

    private static readonly Color Bark = Rgb(0.33f, 0.23f, 0.15f), Needle = Rgb(0.12f, 0.3f, 0.14f), Leaf = Rgb(0.25f, 0.48f, 0.16f);
    private static readonly Color RockGrey = Rgb(0.5f, 0.49f, 0.47f), Plaster = Rgb(0.88f, 0.82f, 0.7f), Roof = Rgb(0.55f, 0.2f, 0.13f);
    private static readonly Color Window = Rgb(0.12f, 0.16f, 0.22f), Door = Rgb(0.35f, 0.22f, 0.12f), Concrete = Rgb(0.62f, 0.62f, 0.6f);
    private static readonly Color Metal = Rgb(0.55f, 0.57f, 0.6f), Wood = Rgb(0.5f, 0.36f, 0.2f), DarkMetal = Rgb(0.25f, 0.26f, 0.28f);

    /// <summary>Collider boxes of a prop in its own frame (multiply by the instance's scale); empty for props a truck drives through.</summary>
    public static IReadOnlyList<BoxShape> Colliders(PropKind kind) => kind switch
    {
        PropKind.Pine or PropKind.Broadleaf => new[] { new BoxShape("trunk", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3f, 0.5f)) },
        PropKind.Bush => Array.Empty<BoxShape>(),
        PropKind.Rock => new[] { new BoxShape("rock", new Vector3(0, 0.35f, 0), new Vector3(1.4f, 0.7f, 1.2f)) },
        PropKind.Boulder => new[] { new BoxShape("boulder", new Vector3(0, 0.8f, 0), new Vector3(2.8f, 1.6f, 2.4f)) },
        PropKind.House => new[] { new BoxShape("house", new Vector3(0, 2.5f, 0), new Vector3(8f, 5f, 6f)) },
        PropKind.HouseLarge => new[] { new BoxShape("house", new Vector3(0, 3.2f, 0), new Vector3(10f, 6.4f, 8f)) },
        PropKind.Barn => new[] { new BoxShape("barn", new Vector3(0, 3.5f, 0), new Vector3(14f, 7f, 10f)) },
        PropKind.Silo => new[] { new BoxShape("silo", new Vector3(0, 6f, 0), new Vector3(5f, 12f, 5f)) },
        PropKind.WarehouseHall => new[] { new BoxShape("hall", new Vector3(0, 4.5f, 0), new Vector3(30f, 9f, 18f)) },
        PropKind.Shed => new[] { new BoxShape("back", new Vector3(0, 3.5f, -5.8f), new Vector3(16f, 7f, 0.4f)), new BoxShape("left", new Vector3(-7.8f, 3.5f, 0), new Vector3(0.4f, 7f, 12f)), new BoxShape("right", new Vector3(7.8f, 3.5f, 0), new Vector3(0.4f, 7f, 12f)) },
        PropKind.Office => new[] { new BoxShape("office", new Vector3(0, 1.6f, 0), new Vector3(8f, 3.2f, 3.5f)) },
        PropKind.Crusher => new[] { new BoxShape("crusher", new Vector3(0, 2.5f, 0), new Vector3(5f, 5f, 5f)) },
        PropKind.FuelCanopy => new[] { -1, 1 }.SelectMany(s => new[] { new BoxShape("post", new Vector3(s * 4.4f, 2.8f, -5.5f), new Vector3(0.4f, 5.6f, 0.4f)), new BoxShape("post", new Vector3(s * 4.4f, 2.8f, 5.5f), new Vector3(0.4f, 5.6f, 0.4f)) })
            .Append(new BoxShape("pumps", new Vector3(0, 0.8f, 0), new Vector3(0.9f, 1.6f, 3.2f))).ToArray(),
        PropKind.Kiosk => new[] { new BoxShape("kiosk", new Vector3(0, 1.75f, 0), new Vector3(6f, 3.5f, 5f)) },
        PropKind.Fence => new[] { new BoxShape("fence", new Vector3(0, 0.6f, 0), new Vector3(0.15f, 1.2f, 4f)) },
        PropKind.Crate => new[] { new BoxShape("crate", new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f)) },
        PropKind.Barrel => new[] { new BoxShape("barrel", new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.9f, 0.6f)) },
        PropKind.Pallet => new[] { new BoxShape("pallet", new Vector3(0, 0.5f, 0), new Vector3(1.2f, 1f, 1f)) },
        PropKind.GravelPile => new[] { new BoxShape("pile", new Vector3(0, 1f, 0), new Vector3(7f, 2f, 7f)) },
        PropKind.LampPost or PropKind.Sign => new[] { new BoxShape("pole", new Vector3(0, 1.5f, 0), new Vector3(0.2f, 3f, 0.2f)) },
        _ => Array.Empty<BoxShape>(),
    };

    /// <summary>
    /// A kind without a case reaches ToMesh with nothing added, so a new PropKind needs a case here
    /// as well as an entry in Colliders.
    /// </summary>
    private static Mesh Build(PropKind kind)
    {
        var d = new MeshData();
        switch (kind)
        {
            case PropKind.Pine:
                Cyl(d, new Vector3(0, 1.5f, 0), 0.2f, 3f, Axis.Y, Bark, 7);
                // Cone centres rise 1.7 m while each cone is 2.6 m tall, so the tiers overlap by
                // 0.9 m and leave no gap; the radii go 2.3, 1.85, 1.4, 0.95 and the tip ends at
                // 8.6 m.
                for (int i = 0; i < 4; i++)
                    Cone(d, new Vector3(0, 2.2f + i * 1.7f, 0), 2.3f - i * 0.45f, 0.2f, 2.6f, Axis.Y, Shade(Needle, 0.85f + i * 0.08f), 9);
                break;
            case PropKind.Broadleaf:
                Cyl(d, new Vector3(0, 1.6f, 0), 0.24f, 3.2f, Axis.Y, Bark, 7);
                Tube(d, new Vector3(0, 2.6f, 0), new Vector3(0.9f, 3.8f, 0.3f), 0.12f, Bark, 5);
                Sphere(d, new Vector3(0, 4.6f, 0), 2.2f, Leaf, 6, 9);
                Sphere(d, new Vector3(1.2f, 4.1f, 0.5f), 1.6f, Shade(Leaf, 0.9f), 5, 8);
                Sphere(d, new Vector3(-1.0f, 4.0f, -0.6f), 1.5f, Shade(Leaf, 1.1f), 5, 8);
                break;
            case PropKind.Bush:
                // Both squashed balls reach at least 0.2 m below y = 0, so the bush meets the
                // ground as a mound without showing a rounded underside.
                Put(d, MeshBuilder.Sphere(1f, 5, 8), new Vector3(0, 0.45f, 0), Quaternion.Identity, new Vector3(1.1f, 0.7f, 1f), Shade(Leaf, 0.8f));
                Put(d, MeshBuilder.Sphere(1f, 5, 8), new Vector3(0.6f, 0.35f, 0.3f), Quaternion.Identity, new Vector3(0.7f, 0.55f, 0.7f), Leaf);
                break;
            case PropKind.Rock:
                // Rock and boulder return their own mesh and leave d unused; the different seeds
                // keep the boulder from being just a larger copy of the rock.
                return Lumpy(0.8f, new Vector3(1f, 0.55f, 0.85f), 3, "Rock");
            case PropKind.Boulder:
                return Lumpy(1.6f, new Vector3(1f, 0.6f, 0.85f), 7, "Boulder");
            case PropKind.House:
                House(d, 8f, 5f, 6f, Plaster, Roof);
                break;
            case PropKind.HouseLarge:
                House(d, 10f, 6.4f, 8f, Rgb(0.78f, 0.84f, 0.86f), Rgb(0.3f, 0.32f, 0.36f));
                break;
            case PropKind.Barn:
                Box(d, new Vector3(0, 2.5f, 0), new Vector3(14f, 5f, 10f), Rgb(0.6f, 0.14f, 0.1f));
                Prism(d, new Vector3(0, 5f, 0), 14.6f, 2.6f, 10.8f, Rgb(0.3f, 0.3f, 0.32f), alongX: false);
                Box(d, new Vector3(0, 2f, 5.02f), new Vector3(5f, 4f, 0.05f), Rgb(0.9f, 0.88f, 0.8f));
                // The door leaf stands 0.03 m further out than its frame so the two faces don't
                // flicker in one plane, and is 0.4 m smaller each way, which leaves a 0.2 m
                // border.
                Box(d, new Vector3(0, 2f, 5.05f), new Vector3(4.6f, 3.6f, 0.05f), Rgb(0.5f, 0.12f, 0.08f));
                break;
            case PropKind.Silo:
                Cyl(d, new Vector3(0, 6f, 0), 2.5f, 12f, Axis.Y, Metal, 16);
                // Has the radius and the 16 sides of the wall, so the rims meet; flattened to 0.45
                // it rises 1.125 m above the wall, and its lower half is hidden inside.
                Put(d, MeshBuilder.Sphere(2.5f, 6, 16), new Vector3(0, 12f, 0), Quaternion.Identity, new Vector3(1, 0.45f, 1), Shade(Metal, 0.9f));
                for (int i = 1; i < 6; i++) Cyl(d, new Vector3(0, i * 2f, 0), 2.53f, 0.1f, Axis.Y, DarkMetal, 16);
                break;
            case PropKind.WarehouseHall:
                Box(d, new Vector3(0, 4.5f, 0), new Vector3(30f, 9f, 18f), Rgb(0.7f, 0.72f, 0.74f));
                Prism(d, new Vector3(0, 9f, 0), 30.6f, 1.6f, 18.6f, Rgb(0.4f, 0.45f, 0.5f), alongX: true);
                // Gates sit 7 m apart at x = -10.5, -3.5, 3.5 and 10.5, centred on the front; each
                // dock block starts at the wall and covers the lowest 1.2 m of its gate.
                for (int i = 0; i < 4; i++)
                {
                    Box(d, new Vector3(-10.5f + i * 7f, 2.5f, 9.02f), new Vector3(4.5f, 5f, 0.06f), Rgb(0.45f, 0.5f, 0.55f));
                    Box(d, new Vector3(-10.5f + i * 7f, 0.6f, 10f), new Vector3(4.8f, 1.2f, 2f), Concrete);
                }
                break;
            case PropKind.Shed:
                // Three walls leave the +z side open, and Colliders has boxes for the same three
                // walls, so a vehicle can drive in; the floor slab and the front beam are drawn
                // without a box.
                Box(d, new Vector3(0, 3.5f, -5.8f), new Vector3(16f, 7f, 0.4f), Rgb(0.3f, 0.45f, 0.6f));
                foreach (int s in new[] { -1, 1 }) Box(d, new Vector3(s * 7.8f, 3.5f, 0), new Vector3(0.4f, 7f, 12f), Rgb(0.3f, 0.45f, 0.6f));
                Box(d, new Vector3(0, 7.1f, 0), new Vector3(16.6f, 0.3f, 12.6f), Rgb(0.5f, 0.52f, 0.55f));
                Box(d, new Vector3(0, 0.05f, 0), new Vector3(15f, 0.1f, 11.5f), Concrete);
                Box(d, new Vector3(0, 6.2f, 6.0f), new Vector3(16f, 1.6f, 0.2f), Rgb(0.95f, 0.75f, 0.1f));
                break;
            case PropKind.Office:
                Box(d, new Vector3(0, 1.6f, 0), new Vector3(8f, 3.2f, 3.5f), Rgb(0.92f, 0.92f, 0.88f));
                Box(d, new Vector3(0, 3.25f, 0), new Vector3(8.2f, 0.1f, 3.7f), DarkMetal);
                for (int i = 0; i < 3; i++) Box(d, new Vector3(-2.6f + i * 2.6f, 1.9f, 1.77f), new Vector3(1.3f, 1f, 0.04f), Window);
                Box(d, new Vector3(3.3f, 1.1f, 1.77f), new Vector3(0.9f, 2.1f, 0.04f), Door);
                break;
            case PropKind.Crusher:
                foreach (int s in new[] { -1, 1 }) foreach (int t in new[] { -1, 1 }) Box(d, new Vector3(s * 2f, 2f, t * 2f), new Vector3(0.3f, 4f, 0.3f), Rgb(0.85f, 0.6f, 0.1f));
                // Four sides turn the cone into a square hopper, widening upwards from 1.2 to 2.6
                // between y = 3.8 and 5.8.
                Cone(d, new Vector3(0, 4.8f, 0), 1.2f, 2.6f, 2f, Axis.Y, Rgb(0.75f, 0.55f, 0.1f), 4);
                Box(d, new Vector3(0, 2.5f, 0), new Vector3(3f, 1.5f, 3f), DarkMetal);
                Box(d, new Vector3(0, 2.2f, 7f), new Vector3(1.2f, 0.3f, 10f), MathEx.Euler(-22, 0, 0), DarkMetal);
                break;
            case PropKind.FuelCanopy:
                foreach (int s in new[] { -1, 1 })
                    foreach (int t in new[] { -1, 1 }) Box(d, new Vector3(s * 4.4f, 2.8f, t * 5.5f), new Vector3(0.35f, 5.6f, 0.35f), Rgb(0.9f, 0.9f, 0.9f));
                Box(d, new Vector3(0, 5.9f, 0), new Vector3(10f, 0.6f, 14f), Rgb(0.9f, 0.15f, 0.1f));
                Box(d, new Vector3(0, 5.55f, 0), new Vector3(9.6f, 0.1f, 13.6f), Rgb(0.95f, 0.95f, 0.92f));
                Box(d, new Vector3(0, 0.1f, 0), new Vector3(1.2f, 0.2f, 3.6f), Concrete);
                foreach (int t in new[] { -1, 1 })
                {
                    Box(d, new Vector3(0, 0.95f, t * 0.9f), new Vector3(0.6f, 1.5f, 0.9f), Rgb(0.92f, 0.92f, 0.9f));
                    // The t * 0.46 carries the screen just past the pump's outer face, 0.45 m from
                    // its centre, so one screen looks towards each end.
                    Box(d, new Vector3(0, 1.3f, t * 0.9f + t * 0.46f), new Vector3(0.4f, 0.3f, 0.02f), Window);
                }
                break;
            case PropKind.Kiosk:
                Box(d, new Vector3(0, 1.75f, 0), new Vector3(6f, 3.5f, 5f), Rgb(0.95f, 0.93f, 0.88f));
                Box(d, new Vector3(0, 3.6f, 0), new Vector3(6.4f, 0.3f, 5.4f), Rgb(0.9f, 0.15f, 0.1f));
                // The glazing is on the -z wall, while House puts its door on +z, so a kiosk's
                // heading has to be chosen with that in mind.
                Box(d, new Vector3(-1f, 1.5f, -2.52f), new Vector3(3f, 1.4f, 0.04f), Window);
                Box(d, new Vector3(1.8f, 1.1f, -2.52f), new Vector3(1f, 2.1f, 0.04f), Window);
                break;
            case PropKind.Fence:
                // There is no post at z = 2: the next panel in a row, 4 m on, brings it as its own
                // -2 post. Panels at 0 and 4 give posts at -2, 0, 2 and 4; the row's last end has
                // rails alone.
                foreach (float z in new[] { -2f, 0f }) Box(d, new Vector3(0, 0.6f, z), new Vector3(0.12f, 1.2f, 0.12f), Wood);
                foreach (float y in new[] { 0.45f, 0.95f }) Box(d, new Vector3(0, y, -0.0f), new Vector3(0.05f, 0.12f, 4f), Shade(Wood, 1.15f));
                break;
            case PropKind.Crate:
                Box(d, new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), Rgb(0.62f, 0.46f, 0.26f));
                foreach (float y in new[] { 0.1f, 1.1f }) Box(d, new Vector3(0, y, 0), new Vector3(1.24f, 0.12f, 1.24f), Rgb(0.45f, 0.32f, 0.17f));
                break;
            case PropKind.Barrel:
                Cyl(d, new Vector3(0, 0.45f, 0), 0.3f, 0.9f, Axis.Y, Rgb(0.15f, 0.35f, 0.6f), 12);
                foreach (float y in new[] { 0.3f, 0.6f }) Cyl(d, new Vector3(0, y, 0), 0.31f, 0.03f, Axis.Y, DarkMetal, 12);
                break;
            case PropKind.Pallet:
                Box(d, new Vector3(0, 0.07f, 0), new Vector3(1.2f, 0.14f, 1f), Rgb(0.6f, 0.45f, 0.28f));
                Box(d, new Vector3(0, 0.55f, 0), new Vector3(1.1f, 0.8f, 0.9f), Rgb(0.8f, 0.75f, 0.62f));
                break;
            case PropKind.GravelPile:
                Cone(d, new Vector3(0, 1f, 0), 3.5f, 0.4f, 2f, Axis.Y, Rgb(0.6f, 0.57f, 0.53f), 12);
                break;
            case PropKind.LampPost:
                Cyl(d, new Vector3(0, 3f, 0), 0.08f, 6f, Axis.Y, DarkMetal, 6);
                // The arm reaches 1.5 m towards +z, so the heading of the instance decides what
                // the lamp hangs over.
                Tube(d, new Vector3(0, 5.9f, 0), new Vector3(0, 6f, 1.5f), 0.05f, DarkMetal, 5);
                Box(d, new Vector3(0, 5.9f, 1.5f), new Vector3(0.3f, 0.12f, 0.5f), Rgb(0.95f, 0.92f, 0.75f));
                break;
            case PropKind.Sign:
                Cyl(d, new Vector3(0, 1.2f, 0), 0.05f, 2.4f, Axis.Y, Metal, 6);
                // A cylinder with three sides makes the triangular plate. It gets its own MeshData
                // because it alone needs turning before it joins the pole.
                var plate = new MeshData();
                Cyl(plate, Vector3.Zero, 0.55f, 0.04f, Axis.Z, Rgb(0.95f, 0.8f, 0.1f), 3);
                // Numerics applies the left matrix first: the plate turns about its own centre and
                // then moves up. The other way round, the quarter turn would swing the offset (0,
                // 2.5) to (-2.5, 0), off the pole.
                d.Append(plate.ToMesh(), Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)) * Matrix4x4.CreateTranslation(0, 2.5f, 0.05f));
                Cyl(d, new Vector3(0, 2.45f, 0.08f), 0.08f, 0.02f, Axis.Z, Rgb(0.1f, 0.1f, 0.1f), 6);
                break;
        }
        return d.ToMesh(kind.ToString());
    }

    private static void House(MeshData d, float w, float h, float depth, Color walls, Color roof)
    {
        Box(d, new Vector3(0, h * 0.5f, 0), new Vector3(w, h, depth), walls);
        Prism(d, new Vector3(0, h, 0), w + 0.8f, h * 0.45f, depth + 0.8f, roof, alongX: true);
        Box(d, new Vector3(w * 0.2f, 1.05f, depth * 0.5f + 0.02f), new Vector3(1f, 2.1f, 0.05f), Door);
        int rows = h > 6 ? 2 : 1;
        for (int r = 0; r < rows; r++)
            foreach (float x in new[] { -w * 0.3f, w * 0.2f + (r == 0 ? 10f : 0f) })
            {
                // The 10 m added on the ground floor pushes the second window past w, so it is
                // skipped where the door stands, front and back alike. For w = 8 it lands at 11.6;
                // this works for w below 12.5, as 0.2w + 10 must exceed w.
                if (x > w) continue;
                Box(d, new Vector3(x, 1.6f + r * 2.8f, depth * 0.5f + 0.02f), new Vector3(1.2f, 1.1f, 0.05f), Window);
                Box(d, new Vector3(x, 1.6f + r * 2.8f, -depth * 0.5f - 0.02f), new Vector3(1.2f, 1.1f, 0.05f), Window);
            }
        foreach (int s in new[] { -1, 1 }) Box(d, new Vector3(s * (w * 0.5f + 0.02f), 1.6f, 0), new Vector3(0.05f, 1.1f, 1.2f), Window);
        // The chimney stands behind the ridge with its foot inside the roof: for h = 5 it spans y
        // 6.3 to 7.7, against a ridge at 7.25.
        Box(d, new Vector3(-w * 0.3f, h + h * 0.4f, -depth * 0.15f), new Vector3(0.6f, 1.4f, 0.6f), Shade(walls, 0.7f));
    }

    /// <summary>A pitched roof on a base rectangle centred at <paramref name="baseCenter"/>; the ridge runs along x or z.</summary>
    private static void Prism(MeshData d, Vector3 baseCenter, float sizeX, float height, float sizeZ, Color color, bool alongX)
    {
        // AddVertex takes no colour, so the current one has to be set before the first vertex.
        d.CurrentColor = color;
        float hx = sizeX * 0.5f, hz = sizeZ * 0.5f;
        Vector3 P(float x, float y, float z) => baseCenter + new Vector3(x, y, z);
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 e, Vector3 n)
        {
            n = Vector3.Normalize(n);
            int i0 = d.AddVertex(a, n, new Vector2(0, 0)), i1 = d.AddVertex(b, n, new Vector2(1, 0));
            int i2 = d.AddVertex(c, n, new Vector2(1, 1)), i3 = d.AddVertex(e, n, new Vector2(0, 1));
            d.AddQuad(i0, i1, i2, i3);
        }
        void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
        {
            int i0 = d.AddVertex(a, n, new Vector2(0, 0)), i1 = d.AddVertex(b, n, new Vector2(1, 0)), i2 = d.AddVertex(c, n, new Vector2(0.5f, 1));
            d.AddTriangle(i0, i1, i2);
        }
        if (alongX)
        {
            // The normal is the slope turned by a right angle: the roof climbs by (height, -hz) in
            // y and z, and its dot product with (hz, height) is zero. The gable ends are vertical,
            // so they take a plain axis.
            Quad(P(-hx, 0, hz), P(hx, 0, hz), P(hx, height, 0), P(-hx, height, 0), new Vector3(0, hz, height));
            Quad(P(-hx, 0, -hz), P(hx, 0, -hz), P(hx, height, 0), P(-hx, height, 0), new Vector3(0, hz, -height));
            Tri(P(-hx, 0, -hz), P(-hx, 0, hz), P(-hx, height, 0), -Vector3.UnitX);
            Tri(P(hx, 0, -hz), P(hx, 0, hz), P(hx, height, 0), Vector3.UnitX);
        }
        else
        {
            Quad(P(hx, 0, -hz), P(hx, 0, hz), P(0, height, hz), P(0, height, -hz), new Vector3(height, hx, 0));
            Quad(P(-hx, 0, -hz), P(-hx, 0, hz), P(0, height, hz), P(0, height, -hz), new Vector3(-height, hx, 0));
            Tri(P(-hx, 0, hz), P(hx, 0, hz), P(0, height, hz), Vector3.UnitZ);
            Tri(P(-hx, 0, -hz), P(hx, 0, -hz), P(0, height, -hz), -Vector3.UnitZ);
        }
    }

    /// <summary>
    /// Makes a stone by pushing the points of a sphere in and out, flattening it and sinking it
    /// partly into the ground; radius only scales the bumps that seed decides.
    /// </summary>
    private static Mesh Lumpy(float radius, Vector3 squash, int seed, string name)
    {
        var m = MeshBuilder.Sphere(radius, 6, 9, name);
        var v = m.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            var n = Vector3.Normalize(v[i]);
            // The noise is read by direction, not position, so points that coincide move alike and
            // the surface stays closed. A sample of 0.5 gives 1, the plain radius.
            float bump = 0.75f + 0.5f * PerlinNoise.Sample(n.X * 1.7f + n.Y * 0.9f + seed, n.Z * 1.7f - n.Y * 1.3f + seed * 2);
            // The lift is 0.55 of the flattened radius: the rock's half height is 0.8 * 0.55 =
            // 0.44, raised by 0.242, so about 0.2 m lies below y = 0 where bump is 1.
            v[i] = n * radius * bump * squash + new Vector3(0, radius * squash.Y * 0.55f, 0);
        }
        // The shade is read at the moved points, so this has to follow the loop.
        m.Colors = v.Select((p, i) => Shade(RockGrey, 0.85f + 0.3f * PerlinNoise.Sample(p.X * 2 + seed, p.Z * 2))).ToArray();
        // The sphere's own normals no longer fit once the points have moved.
        m.RecalculateNormals();
        return m;
    }
}
