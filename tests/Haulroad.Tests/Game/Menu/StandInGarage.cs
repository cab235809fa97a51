/*
 * Builds a garage catalogue out of boxes and cylinders, with no model files. Build creates the
 * paint materials and the plain ones once, then wraps each vehicle in a Template whose callback
 * adds the data component, meshes, body and collider to the root it is given. Truck and Trailer
 * derive their positions from a few sizes, with the ground at y 0, the front towards positive z
 * and the middle of the length at z 0. Part attaches each mesh to the root.
 */
using System.Numerics;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Menu;

/// <summary>
/// A small catalogue of simple block-built trucks and trailers, with real catalogue values, used by the
/// garage tests: fixed names and prices that the tests can count on.
/// </summary>
internal static class StandInGarage
{
    public static GarageCatalogue Build()
    {
        // These two instances go both into the trucks' meshes and into the catalogue, so painting
        // the catalogue's material recolours the trucks. Separate copies would break that link.
        // Each call to Build makes a new pair.
        var paint = new Material("carpaint");
        var wheels = new Material("wheelpaint");
        var m = new Parts(paint, wheels);
        // The order matters: the paint test steps once from Rambler and expects Highliner.
        var cars = new[]
        {
            Truck(m, "Rambler", 350000, 2, 900, 55, 0.8f, new Color(0.85f, 0.55f, 0.12f), new Color(0.2f, 0.2f, 0.22f), 0.6f, 0.4f, cabLength: 1.8f, axles: 2),
            Truck(m, "Highliner", 650000, 3, 1400, 70, 1.1f, new Color(0.12f, 0.28f, 0.62f), new Color(0.75f, 0.76f, 0.78f), 0.8f, 0.7f, cabLength: 2.2f, axles: 3),
            Truck(m, "Bulldozer", 950000, 5, 2200, 48, 1.6f, new Color(0.55f, 0.1f, 0.08f), new Color(0.12f, 0.12f, 0.12f), 0.45f, 0.3f, cabLength: 2.0f, axles: 3, high: true),
            Truck(m, "Mountaineer", 1400000, 5, 2600, 58, 1.9f, new Color(0.18f, 0.38f, 0.2f), new Color(0.6f, 0.5f, 0.2f), 0.5f, 0.5f, cabLength: 2.4f, axles: 3, high: true),
        };
        // The first trailer costs 0; price and length rise with the rank.
        var trailers = new[]
        {
            Trailer(m, "Flatbed", 1, 0, 9f, false),
            Trailer(m, "Box van", 2, 120000, 10f, true),
            Trailer(m, "Long box", 3, 260000, 12.5f, true),
        };
        return new GarageCatalogue(cars, trailers, paint, wheels);
    }

    /// <summary>
    /// The materials shared by the vehicles of one catalogue. The property initialisers run once
    /// per instance, so each mesh using a given property gets the same material.
    /// </summary>
    private sealed record Parts(Material Paint, Material WheelPaint)
    {
        public Material Frame { get; } = Flat("frame", new Color(0.08f, 0.08f, 0.09f), 0.2f);
        public Material Tyre { get; } = Flat("tyre", new Color(0.06f, 0.06f, 0.06f), 0.1f);
        public Material Chrome { get; } = Flat("chrome", new Color(0.75f, 0.77f, 0.8f), 0.92f);
        public Material Glass { get; } = Flat("glass", new Color(0.1f, 0.15f, 0.2f), 0.95f);
        public Material Deck { get; } = Flat("deck", new Color(0.42f, 0.33f, 0.24f), 0.25f);
        public Material Box { get; } = Flat("box", new Color(0.86f, 0.86f, 0.84f), 0.45f);
        public Material Lamp { get; } = new("lamp", ShaderKind.Unlit) { Color = new Color(1f, 0.95f, 0.8f) };
    }

    /// <summary>
    /// A single-colour material; smoothness has no property here and goes in through its shader
    /// input.
    /// </summary>
    private static Material Flat(string name, Color c, float smooth)
    {
        var m = new Material(name) { Color = c };
        m.SetFloat(LitInputs.Smoothness, smooth);
        return m;
    }

    /// <summary>
    /// The numbers before the colours are the catalogue values that the menu reads; the ones after
    /// the smoothness shape the model. The high flag gives larger wheels, a raised frame and a bull
    /// bar.
    /// </summary>
    private static Template Truck(Parts m, string name, int cost, int offroad, int torque, int topspeed, float fuel,
        Color body, Color wheel, float smooth, float wheelSmooth, float cabLength, int axles, bool high = false)
    {
        return new Template(name, root =>
        {
            root.Tag = "Player";
            var data = root.AddComponent<cardata>();
            data.carname = name;
            data.defaultcolor = body;
            data.defaultwheelcolor = wheel;
            data.smoothness = smooth;
            data.wheelsmoothness = wheelSmooth;
            data.cost = cost;
            data.offroadrating = offroad;
            data.torque = torque;
            data.topspeed = topspeed;
            data.fuelefficiency = fuel;

            float r = high ? 0.62f : 0.52f, lift = high ? 0.25f : 0f;
            // The frame's centre: 0.52 + 0.25 = 0.77 for a normal truck, 0.62 + 0.25 + 0.25 = 1.12
            // for a high one. The body parts hang off this height, so raising it lifts them
            // together.
            float frameY = r + 0.25f + lift;
            float length = axles == 3 ? 7.4f : 6.4f;
            Part(root, "frame", MeshBuilder.Box(new Vector3(1.1f, 0.3f, length)), m.Frame, new Vector3(0, frameY, 0));
            // Puts the cab's front face level with the truck's front: for Rambler 3.2 - 0.9 = 2.3.
            float cabZ = length / 2 - cabLength / 2;
            // 1.05 is half the cab's height, so its floor lies 0.2 above the frame's centre, just
            // clear of the frame's top at 0.15.
            float cabY = frameY + 0.2f + 1.05f;
            Part(root, "cab", MeshBuilder.Box(new Vector3(2.4f, 2.1f, cabLength)), m.Paint, new Vector3(0, cabY, cabZ));
            Part(root, "roof", MeshBuilder.Box(new Vector3(2.3f, 0.3f, cabLength - 0.3f)), m.Paint, new Vector3(0, cabY + 1.2f, cabZ - 0.1f));
            Part(root, "windscreen", MeshBuilder.Box(new Vector3(2.2f, 0.85f, 0.05f)), m.Glass, new Vector3(0, cabY + 0.45f, length / 2 + 0.01f));
            Part(root, "grille", MeshBuilder.Box(new Vector3(1.6f, 0.7f, 0.06f)), m.Chrome, new Vector3(0, cabY - 0.55f, length / 2 + 0.02f));
            Part(root, "bumper", MeshBuilder.Box(new Vector3(2.5f, 0.3f, 0.25f)), m.Chrome, new Vector3(0, frameY, length / 2 + 0.08f));
            foreach (float x in new[] { -0.85f, 0.85f })
                Part(root, "lamp", MeshBuilder.Box(new Vector3(0.35f, 0.18f, 0.04f)), m.Lamp, new Vector3(x, frameY + 0.3f, length / 2 + 0.04f));
            // Turned a quarter about x, so the cylinder lies lengthwise behind the cab.
            Part(root, "tank", MeshBuilder.Cylinder(0.3f, 1.1f, 20), m.Chrome, new Vector3(-1.0f, frameY - 0.05f, cabZ - cabLength / 2 - 0.7f), new Vector3(90, 0, 0));
            Part(root, "fifthwheel", MeshBuilder.Cylinder(0.55f, 0.12f, 20), m.Frame, new Vector3(0, frameY + 0.2f, -length / 2 + 1.6f));
            if (high) Part(root, "bullbar", MeshBuilder.Box(new Vector3(2.3f, 0.9f, 0.12f)), m.Frame, new Vector3(0, frameY + 0.35f, length / 2 + 0.3f));

            // One tyre and one rim mesh serve all wheels. The rim is 0.02 wider and is placed
            // slightly further out, so its face shows beyond the tyre instead of being buried in
            // it.
            var tyre = MeshBuilder.Cylinder(r, 0.42f, 28);
            var rim = MeshBuilder.Cylinder(r * 0.55f, 0.44f, 20);
            float front = length / 2 - 1.1f;
            // Front axle first, then the rear ones: z 2.6, -1.7 and -3.0 on the 7.4 long truck,
            // 2.1 and -2.0 on the 6.4 long one.
            var axleZ = axles == 3 ? new[] { front, -length / 2 + 2.0f, -length / 2 + 0.7f } : new[] { front, -length / 2 + 1.2f };
            foreach (float z in axleZ)
                foreach (float x in new[] { -1.05f, 1.05f })
                {
                    // A centre height equal to the radius makes the tyre touch the ground at y 0;
                    // the quarter turn about z points its axle sideways.
                    Part(root, "tyre", tyre, m.Tyre, new Vector3(x, r, z), new Vector3(0, 0, 90));
                    Part(root, "rim", rim, m.WheelPaint, new Vector3(x * 1.01f, r, z), new Vector3(0, 0, 90));
                }

            // Driving-only parts: the garage switches them off on its showroom copy.
            var disables = new SceneObject("disables");
            disables.Transform.SetParent(root.Transform, false);
            var manager = root.AddComponent<carmanager>();
            manager.disables = disables;

            var rb = root.AddComponent<RigidBody>();
            rb.Mass = 7000;
            var col = root.AddComponent<BoxCollider>();
            // The roof's top is at cabY + 1.2 + 0.15, so the box reaches from the ground to there:
            // 3.37 for Rambler. Centring it at half that height keeps its bottom at y 0.
            col.Size = new Vector3(2.4f, cabY + 1.35f, length);
            col.Center = new Vector3(0, (cabY + 1.35f) / 2, 0);
        });
    }

    /// <summary>
    /// Builds a deck on two rear axles, carrying either a closed box or two open loads. Rank and
    /// cost go on the trailer's component.
    /// </summary>
    private static Template Trailer(Parts m, string name, int rank, int cost, float length, bool boxed)
    {
        return new Template(name, root =>
        {
            var t = root.AddComponent<trailerscript>();
            t.trailerrank = rank;
            t.trailercost = cost;
            const float r = 0.5f, deckY = 1.35f;
            Part(root, "deck", MeshBuilder.Box(new Vector3(2.5f, 0.22f, length)), m.Deck, new Vector3(0, deckY, 0));
            Part(root, "rail", MeshBuilder.Box(new Vector3(1.0f, 0.35f, length)), m.Frame, new Vector3(0, deckY - 0.28f, 0));
            // Both offsets rest the cargo on the deck, half of which is 0.11 thick: 0.11 + 1.3 =
            // 1.41 for the box, 0.11 + 0.55 = 0.66 for a load. On the 9 long flatbed the loads are
            // 3.9 long at z -2.25 and 2.25, with a 0.6 gap between them.
            if (boxed)
                Part(root, "box", MeshBuilder.Box(new Vector3(2.5f, 2.6f, length - 0.2f)), m.Box, new Vector3(0, deckY + 1.41f, 0));
            else
                foreach (float z in new[] { -length / 4, length / 4 })
                    Part(root, "load", MeshBuilder.Box(new Vector3(2.0f, 1.1f, length / 2 - 0.6f)), m.Deck, new Vector3(0, deckY + 0.66f, z));
            // 1.15 high and centred at half of that, so the legs stand on the ground and hold up
            // the front, which has no wheels.
            Part(root, "legs", MeshBuilder.Box(new Vector3(2.0f, deckY - 0.2f, 0.18f)), m.Frame, new Vector3(0, (deckY - 0.2f) / 2, length / 2 - 2.2f));
            var tyre = MeshBuilder.Cylinder(r, 0.4f, 28);
            // Measured from the rear end, so the axles stay at the back whatever the length: -3.5
            // and -2.3 on a 9 long trailer.
            foreach (float z in new[] { -length / 2 + 1.0f, -length / 2 + 2.2f })
                foreach (float x in new[] { -1.05f, 1.05f })
                {
                    Part(root, "tyre", tyre, m.Tyre, new Vector3(x, r, z), new Vector3(0, 0, 90));
                    Part(root, "hub", MeshBuilder.Cylinder(0.26f, 0.42f, 16), m.Chrome, new Vector3(x * 1.01f, r, z), new Vector3(0, 0, 90));
                }
            var rb = root.AddComponent<RigidBody>();
            rb.Mass = 3000;
            var col = root.AddComponent<BoxCollider>();
            // Follows the cargo's height to within a centimetre: 4.05 for a boxed trailer, 2.55
            // for an open one.
            float top = boxed ? deckY + 2.7f : deckY + 1.2f;
            col.Size = new Vector3(2.5f, top, length);
            col.Center = new Vector3(0, top / 2, 0);
        });
    }

    /// <summary>
    /// Adds a child with one mesh. Position and angles are relative to the root, so the vehicle
    /// moves as a whole; leaving out the angles keeps the mesh upright. The material is assigned as
    /// shared, so parts given the same one change together.
    /// </summary>
    private static void Part(SceneObject root, string name, Mesh mesh, Material mat, Vector3 at, Vector3? euler = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = at;
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
    }
}
