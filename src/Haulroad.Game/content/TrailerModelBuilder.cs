/*
 * Turns one catalogue entry into a finished trailer model: coloured geometry, wheel slots,
 * collision boxes, coupling volumes and the loads it can carry. Build fixes the main dimensions,
 * adds the running gear shared by all kinds, then hands the same mesh and list objects to one
 * kind-specific method, which appends to them. Only after that are the meshes baked and the model
 * assembled, so geometry has to be appended before the return statement. Positions use metres with
 * the kingpin at z = 0 and the rear at negative z, so front values such as z0 are larger than rear
 * ones and lengths are written front minus rear.
 */
using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;
using static Haulroad.Game.Content.ModelKit;
using static Haulroad.Game.Content.TruckModelBuilder;

namespace Haulroad.Game.Content;

/// <summary>Builds a trailer's meshes, layout and load pieces from its catalogue entry.</summary>
public static class TrailerModelBuilder
{
    /// <summary>Height of the kingpin and of the deck's underside at the front, metres.</summary>
    public const float KingpinHeight = 1.25f;

    /// <summary>
    /// The deck reaches FrontOverhang ahead of the kingpin, and Track is the sideways distance from
    /// the centre line to a wheel centre. With 0.32 wide tyres the outer faces lie at 0.95 + 0.16 =
    /// 1.11, inside the half width of 1.25.
    /// </summary>
    private const float Width = 2.5f, FrontOverhang = 0.9f, Track = 0.95f;
    private static readonly Color Wood = Rgb(0.55f, 0.38f, 0.2f);
    private static readonly Color Yellow = Rgb(0.95f, 0.7f, 0.08f);

    /// <summary>
    /// Reads the kind, body colour, name and mass from the entry; the other dimensions are set here
    /// and in the kind methods.
    /// </summary>
    public static TrailerModel Build(TrailerEntry entry)
    {
        var body = new MeshData();
        // Receives geometry only from the flatbed, for its stakes; for the other kinds it stays
        // empty and the model's Shield becomes null.
        var shield = new MeshData();
        // Lamps are collected apart from the body because they are baked into a part with its own
        // material.
        var lamp = new MeshData();
        var colliders = new List<BoxShape>();
        var pieces = new List<LoadPiece>();
        // Top of the load surface, 1.45, for the flatbed, box and tanker. The lowboy does not
        // receive it and works out its own heights.
        float deckTop = KingpinHeight + 0.2f;
        float wheelR = entry.Kind == TrailerKind.Lowboy ? 0.42f : 0.5f, wheelW = 0.32f;
        float length = entry.Kind switch { TrailerKind.Lowboy => 14f, TrailerKind.Box => 11.2f, _ => 12.4f };
        // The overall length counts from the front edge, not from the kingpin, so a flatbed ends
        // at 0.9 - 12.4 = -11.5. Its axles then fall at -10.0 and -8.7.
        float rearZ = FrontOverhang - length;
        float axle2 = rearZ + 1.5f, axle1 = axle2 + 1.3f;
        var c = entry.BodyColor;

        // Running gear common to all kinds: axles, springs, wheel guards, landing legs, rear bar and lamps.
        float beamY = entry.Kind == TrailerKind.Lowboy ? 0.95f : KingpinHeight - 0.05f;
        foreach (float z in new[] { axle1, axle2 })
        {
            // The axle is shortened by one wheel width, 1.9 - 0.32 = 1.58, so that it ends at the
            // inner faces of the two tyres.
            Cyl(body, new Vector3(0, wheelR, z), 0.08f, 2 * Track - wheelW, Axis.X, FrameColor, 10);
            foreach (int s in new[] { -1, 1 })
                Box(body, new Vector3(s * 0.5f, (wheelR + beamY) * 0.5f, z), new Vector3(0.12f, beamY - wheelR, 0.9f), Steel);
        }
        foreach (int s in new[] { -1, 1 })
        {
            // Guard over both wheels of one side, 0.1 above the tyre tops. The 1.3 in its length
            // repeats the axle spacing used for axle1, so the two have to change together.
            Box(body, new Vector3(s * Track, wheelR * 2 + 0.1f, (axle1 + axle2) * 0.5f), new Vector3(wheelW + 0.14f, 0.04f, 1.3f + wheelR * 1.6f), Black);
            // Flap hanging 0.15 behind the rear edge of the rear tyre; with a 0.5 wheel it spans
            // heights 0.075 to 0.525.
            Box(body, new Vector3(s * Track, wheelR * 0.6f, axle2 - wheelR - 0.15f), new Vector3(wheelW + 0.1f, wheelR * 0.9f, 0.02f), Black);
            // Landing leg with its foot.
            float legTop = entry.Kind == TrailerKind.Lowboy ? KingpinHeight : KingpinHeight;
            // The legs' z of -2.2 is repeated in the LandingGear box below, whose width of 1.9
            // just reaches the outer edges of the feet (0.8 + 0.15 on each side). Move one and the
            // other must follow.
            Box(body, new Vector3(s * 0.8f, legTop * 0.5f + 0.05f, -2.2f), new Vector3(0.14f, legTop - 0.1f, 0.14f), Steel);
            Box(body, new Vector3(s * 0.8f, 0.04f, -2.2f), new Vector3(0.3f, 0.08f, 0.3f), Black);
            Box(body, new Vector3(s * 0.85f, 0.9f, rearZ + 0.05f), new Vector3(0.25f, 0.14f, 0.05f), TailLens);
            Box(lamp, new Vector3(s * 0.85f, 1.02f, rearZ + 0.03f), new Vector3(0.1f, 0.06f, 0.03f), Amber);
            // Side markers start 2 m ahead of the rear and stop before the kingpin: -9.5, -6 and
            // -2.5 on a flatbed, and four per side on the longer lowboy.
            for (float z = rearZ + 2; z < 0; z += 3.5f)
                Box(lamp, new Vector3(s * (Width * 0.5f + 0.01f), entry.Kind == TrailerKind.Lowboy ? 0.7f : deckTop - 0.15f, z), new Vector3(0.02f, 0.06f, 0.1f), Amber);
        }
        Box(body, new Vector3(0, 0.62f, rearZ + 0.1f), new Vector3(2.1f, 0.1f, 0.1f), Steel);
        foreach (int s in new[] { -1, 1 })
            Box(body, new Vector3(s * 0.7f, (0.62f + beamY) * 0.5f, rearZ + 0.12f), new Vector3(0.08f, beamY - 0.62f, 0.08f), Steel);
        // The pin is 0.12 tall and centred 0.06 below KingpinHeight, so its top meets that height
        // and it hangs down from there.
        Cyl(body, new Vector3(0, KingpinHeight - 0.06f, 0), 0.05f, 0.12f, Axis.Y, Steel, 8);

        var wheels = new List<WheelSlot>();
        int n = 0;
        // Slots are numbered from the front axle back and left before right: W0 and W1 on axle1,
        // W2 and W3 on axle2. The radius and width given here also shape the shared tyre and rim
        // meshes.
        foreach (float z in new[] { axle1, axle2 })
        {
            wheels.Add(new WheelSlot("W" + n++, new Vector3(-Track, wheelR, z), wheelR, wheelW, false, false));
            wheels.Add(new WheelSlot("W" + n++, new Vector3(Track, wheelR, z), wheelR, wheelW, false, false));
        }

        switch (entry.Kind)
        {
            case TrailerKind.Flatbed:
                BuildFlatbed(body, shield, colliders, pieces, c, deckTop, rearZ);
                break;
            case TrailerKind.Box:
                BuildBox(body, colliders, pieces, c, deckTop, rearZ);
                break;
            case TrailerKind.Tanker:
                BuildTanker(body, colliders, pieces, c, deckTop, rearZ);
                break;
            // Lowboy arrives here, as would any value not named above.
            default:
                BuildLowboy(body, colliders, pieces, c, rearZ, wheelR);
                break;
        }

        // The centre of mass scales with the length: at 0.55 of rearZ it is about -6.3 on a
        // flatbed, between the kingpin and the front axle at -8.7. The hook volume spans z from
        // -1.6 to 1.0 and heights 0.55 to 1.85, so it surrounds the pin and reaches further behind
        // it than ahead.
        return new TrailerModel
        {
            Name = entry.Name,
            Kind = entry.Kind,
            Parts = new[]
            {
                new ModelPart("Body", body.ToMesh(entry.Name + " body"), PartMaterial.Trim),
                new ModelPart("Lamps", lamp.ToMesh(entry.Name + " lamps"), PartMaterial.Lamp),
            },
            Shield = shield.VertexCount > 0 ? shield.ToMesh(entry.Name + " shield") : null,
            Wheels = wheels,
            Tyre = VehicleMeshes.Tyre(wheelR, wheelW, wheelR * 0.6f, 16, 0.025f, 16, entry.Name + " tyre"),
            Rim = TrimRim(wheelR * 0.6f, wheelW * 0.9f),
            Kingpin = new Vector3(0, KingpinHeight, 0),
            HookTrigger = new BoxShape("hooktrigger", new Vector3(0, KingpinHeight - 0.05f, -0.3f), new Vector3(1.4f, 1.3f, 2.6f)),
            Dummy = Pose.At(0, KingpinHeight, 0),
            LandingGear = new BoxShape("landinggear", new Vector3(0, KingpinHeight * 0.5f, -2.2f), new Vector3(1.9f, KingpinHeight, 0.3f)),
            Colliders = colliders,
            LoadPieces = pieces,
            Mass = entry.Mass,
            CenterOfMass = new Vector3(0, 1.2f, rearZ * 0.55f),
        };
    }

    /// <summary>
    /// Passes the generated rim through a MeshData to give it a fixed light grey, independent of
    /// the entry's body colour. One mesh serves all four wheels.
    /// </summary>
    private static Mesh TrimRim(float radius, float width)
    {
        var d = new MeshData();
        d.Append(VehicleMeshes.Rim(radius, width, 10, 12), Matrix4x4.Identity, Rgb(0.72f, 0.73f, 0.75f));
        return d.ToMesh("trailer rim");
    }

    /// <summary>
    /// Lays two lengthwise rails and a row of crossmembers between z0 (front) and z1 (rear). z0
    /// must be the larger value, since the rail length is z0 - z1.
    /// </summary>
    private static void MainBeams(MeshData body, float y, float z0, float z1)
    {
        foreach (int s in new[] { -1, 1 })
            Box(body, new Vector3(s * 0.5f, y, (z0 + z1) * 0.5f), new Vector3(0.14f, 0.32f, z0 - z1), FrameColor);
        // Crossmembers run from the rear forward every 1.2 m; on a flatbed that gives ten, from
        // -11.0 to -0.2.
        for (float z = z1 + 0.5f; z < z0; z += 1.2f)
            Box(body, new Vector3(0, y + 0.08f, z), new Vector3(Width - 0.1f, 0.12f, 0.08f), FrameColor);
    }

    /// <summary>
    /// Flat plank deck with a headboard. The side stakes go into the shield mesh so they can be
    /// hidden separately, and they get no collider.
    /// </summary>
    private static void BuildFlatbed(MeshData body, MeshData shield, List<BoxShape> colliders, List<LoadPiece> pieces, Color c, float deckTop, float rearZ)
    {
        float z0 = FrontOverhang;
        MainBeams(body, KingpinHeight + 0.02f, z0, rearZ);
        Box(body, new Vector3(0, deckTop - 0.1f, (z0 + rearZ) * 0.5f), new Vector3(Width, 0.12f, z0 - rearZ), c);
        int k = 0;
        // Planks sit 0.25 apart but are 0.24 wide, leaving narrow gaps; a 2.5 width takes ten,
        // from x = -1.125 to 1.125. Their tops lie exactly at deckTop, where the loads stand, and
        // k alternates the two wood shades.
        for (float x = -Width * 0.5f + 0.125f; x < Width * 0.5f; x += 0.25f, k++)
            Box(body, new Vector3(x, deckTop - 0.02f, (z0 + rearZ) * 0.5f), new Vector3(0.24f, 0.04f, z0 - rearZ - 0.1f), Shade(Wood, k % 2 == 0 ? 1f : 0.85f));
        // Headboard.
        Box(body, new Vector3(0, deckTop + 0.6f, z0 - 0.1f), new Vector3(Width, 1.2f, 0.08f), Shade(c, 0.8f));
        for (int i = 0; i < 4; i++)
            Box(body, new Vector3(0, deckTop + 0.2f + i * 0.28f, z0 - 0.05f), new Vector3(Width - 0.1f, 0.05f, 0.04f), Steel);
        // Stake posts along both sides.
        foreach (int s in new[] { -1, 1 })
            for (float z = z0 - 1.3f; z > rearZ + 0.3f; z -= 1.5f)
                Box(shield, new Vector3(s * (Width * 0.5f - 0.04f), deckTop + 0.45f, z), new Vector3(0.07f, 0.9f, 0.07f), Black);
        // The box covers beams and deck together, from 0.15 below the kingpin height (1.10) up to
        // deckTop (1.45), so its upper face is the surface the loads rest on.
        colliders.Add(new BoxShape("Deck", new Vector3(0, (KingpinHeight - 0.15f + deckTop) * 0.5f, (z0 + rearZ) * 0.5f), new Vector3(Width, deckTop - KingpinHeight + 0.15f, z0 - rearZ)));
        colliders.Add(new BoxShape("Headboard", new Vector3(0, deckTop + 0.6f, z0 - 0.1f), new Vector3(Width, 1.2f, 0.1f)));

        // Loads are centred half a metre behind the middle of the deck, at -5.8 here. The longest,
        // the 7 m pipes, then reaches from -9.3 to -2.3, well clear of the headboard.
        float pz = (z0 + rearZ) * 0.5f - 0.5f;
        // The loads share one position because they are alternatives, not a stack. Each size is
        // typed in here rather than measured from the mesh, so it has to be kept in step with the
        // mesh by hand.
        pieces.Add(Piece("Timber", LoadMeshes.Timber(), new Vector3(0, deckTop, pz), new Vector3(2.1f, 1.2f, 6f), 2500));
        pieces.Add(Piece("Pipes", LoadMeshes.Pipes(), new Vector3(0, deckTop, pz), new Vector3(1.6f, 1.3f, 7f), 3000));
        pieces.Add(Piece("Crates", LoadMeshes.Crates(), new Vector3(0, deckTop, pz), new Vector3(2.3f, 1.15f, 4.6f), 1500));
        pieces.Add(Piece("Bales", LoadMeshes.Bales(), new Vector3(0, deckTop, pz), new Vector3(2.4f, 1.35f, 6.6f), 1800));
    }

    /// <summary>
    /// Open-topped body: four walls and no roof, in the mesh as in the colliders, so the bulk loads
    /// can heap up above the walls.
    /// </summary>
    private static void BuildBox(MeshData body, List<BoxShape> colliders, List<LoadPiece> pieces, Color c, float deckTop, float rearZ)
    {
        float z0 = FrontOverhang, wallH = 1.6f, top = deckTop + wallH;
        MainBeams(body, KingpinHeight + 0.02f, z0, rearZ);
        Box(body, new Vector3(0, deckTop - 0.08f, (z0 + rearZ) * 0.5f), new Vector3(Width, 0.16f, z0 - rearZ), Steel);
        float len = z0 - rearZ, mid = (z0 + rearZ) * 0.5f;
        foreach (int s in new[] { -1, 1 })
        {
            Box(body, new Vector3(s * (Width * 0.5f - 0.04f), deckTop + wallH * 0.5f, mid), new Vector3(0.08f, wallH, len), c);
            for (float z = z0 - 0.6f; z > rearZ + 0.3f; z -= 0.9f)
                Box(body, new Vector3(s * (Width * 0.5f + 0.02f), deckTop + wallH * 0.5f, z), new Vector3(0.06f, wallH, 0.1f), Shade(c, 0.8f));
            Box(body, new Vector3(s * (Width * 0.5f), top + 0.03f, mid), new Vector3(0.14f, 0.08f, len), Shade(c, 0.7f));
        }
        // The front wall is 0.2 taller than the sides, reaching 3.25 against 3.05; its collider
        // keeps the lower height.
        Box(body, new Vector3(0, deckTop + wallH * 0.5f + 0.1f, z0 - 0.04f), new Vector3(Width, wallH + 0.2f, 0.08f), c);
        Box(body, new Vector3(0, deckTop + wallH * 0.5f, rearZ + 0.05f), new Vector3(Width - 0.1f, wallH, 0.1f), Shade(c, 0.85f));
        foreach (float x in new[] { -0.6f, 0.6f })
            Box(body, new Vector3(x, deckTop + wallH * 0.5f, rearZ - 0.02f), new Vector3(0.06f, wallH, 0.06f), Steel);
        colliders.Add(new BoxShape("Deck", new Vector3(0, (KingpinHeight - 0.15f + deckTop) * 0.5f, mid), new Vector3(Width, deckTop - KingpinHeight + 0.15f, len)));
        foreach (int s in new[] { -1, 1 })
            colliders.Add(new BoxShape(s < 0 ? "WallLeft" : "WallRight", new Vector3(s * (Width * 0.5f - 0.05f), deckTop + wallH * 0.5f, mid), new Vector3(0.1f, wallH, len)));
        colliders.Add(new BoxShape("WallFront", new Vector3(0, deckTop + wallH * 0.5f, z0 - 0.05f), new Vector3(Width, wallH, 0.1f)));
        colliders.Add(new BoxShape("WallRear", new Vector3(0, deckTop + wallH * 0.5f, rearZ + 0.05f), new Vector3(Width, wallH, 0.1f)));

        // Footprint of the bulk loads, with Y holding the length along z. The margins leave 0.15
        // per side and 0.2 per end, which keeps the load boxes out of the 0.1 thick wall
        // colliders.
        var inner = new Vector2(Width - 0.3f, len - 0.4f);
        var at = new Vector3(0, deckTop, mid);
        // A heap is as tall as the wall plus a surplus, so gravel rises 0.45 above the sides. The
        // same sum must be given to the mesh and to the box.
        pieces.Add(Piece("Gravel", LoadMeshes.Heap(inner, wallH + 0.45f, Rgb(0.55f, 0.53f, 0.5f), 11), at, new Vector3(inner.X, wallH + 0.45f, inner.Y), 4000));
        pieces.Add(Piece("Sand", LoadMeshes.Heap(inner, wallH + 0.3f, Rgb(0.84f, 0.72f, 0.48f), 12), at, new Vector3(inner.X, wallH + 0.3f, inner.Y), 4200));
        pieces.Add(Piece("Coal", LoadMeshes.Heap(inner, wallH + 0.5f, Rgb(0.1f, 0.1f, 0.11f), 13), at, new Vector3(inner.X, wallH + 0.5f, inner.Y), 3500));
        pieces.Add(Piece("Scrap", LoadMeshes.Scrap(inner, wallH + 0.4f), at, new Vector3(inner.X, wallH + 0.4f, inner.Y), 3000));
    }

    private static void BuildTanker(MeshData body, List<BoxShape> colliders, List<LoadPiece> pieces, Color c, float deckTop, float rearZ)
    {
        // The tank's centre is lowered by 0.05, so its underside (1.40) sinks into the saddles
        // instead of just touching them.
        float z0 = FrontOverhang, tankR = 1.05f, tankY = deckTop + tankR - 0.05f;
        // The tank's ends are fixed numbers, not derived from rearZ. A shorter trailer would
        // therefore take its loss entirely from the load deck behind the tank.
        float tankFront = 0.6f, tankBack = -7.9f, tankMid = (tankFront + tankBack) * 0.5f, tankLen = tankFront - tankBack;
        MainBeams(body, KingpinHeight + 0.02f, z0, rearZ);
        // Saddles under the tank.
        for (float z = tankFront - 0.8f; z > tankBack; z -= 2.3f)
            Box(body, new Vector3(0, deckTop - 0.05f, z), new Vector3(1.8f, 0.25f, 0.3f), FrameColor);
        Cyl(body, new Vector3(0, tankY, tankMid), tankR, tankLen, Axis.Z, c, 28);
        // One full sphere, flattened to 0.3 along z, closes both ends: the inner half is hidden in
        // the cylinder and the outer half bulges out by 1.05 * 0.3 = 0.315.
        var dome = MeshBuilder.Sphere(tankR, 10, 28);
        Put(body, dome, new Vector3(0, tankY, tankFront), Quaternion.Identity, new Vector3(1, 1, 0.3f), c);
        Put(body, dome, new Vector3(0, tankY, tankBack), Quaternion.Identity, new Vector3(1, 1, 0.3f), c);
        // The bands are 0.02 larger in radius than the tank, otherwise they would coincide with
        // its skin.
        for (float z = tankFront - 1.4f; z > tankBack + 0.5f; z -= 2.1f)
            Cyl(body, new Vector3(0, tankY, z), tankR + 0.02f, 0.12f, Axis.Z, Shade(c, 0.75f), 28);
        // Catwalk, hatches, ladder.
        Box(body, new Vector3(0, tankY + tankR + 0.05f, tankMid), new Vector3(0.6f, 0.04f, tankLen - 1f), Steel);
        for (float z = tankFront - 1.6f; z > tankBack + 0.8f; z -= 2.5f)
            Cyl(body, new Vector3(0, tankY + tankR + 0.1f, z), 0.28f, 0.16f, Axis.Y, Steel, 14);
        foreach (int s in new[] { -1, 1 })
            Tube(body, new Vector3(s * 0.3f, tankY + tankR + 0.07f, tankFront - 0.8f), new Vector3(s * 0.3f, tankY + tankR + 0.07f, tankBack + 0.8f), 0.025f, Chrome, 6);
        foreach (float x in new[] { -0.25f, 0.25f })
            Tube(body, new Vector3(x, deckTop, tankBack - 0.45f), new Vector3(x, tankY + tankR + 0.1f, tankBack - 0.15f), 0.025f, Steel, 6);
        // Seven rungs from deck height up to the top of the tank. Dividing by 6f keeps t
        // fractional, from 0 to 1, and the 0.3 shift in z follows the forward lean of the two
        // ladder rails.
        for (int i = 0; i < 7; i++)
        {
            float t = i / 6f, y = deckTop + t * (tankR * 2 - 0.05f), z = tankBack - 0.45f + t * 0.3f;
            Box(body, new Vector3(0, y, z), new Vector3(0.5f, 0.03f, 0.04f), Steel);
        }
        // Rear load deck behind the tank.
        float deckFront = tankBack - 0.55f;
        Box(body, new Vector3(0, deckTop - 0.08f, (deckFront + rearZ) * 0.5f), new Vector3(Width, 0.16f, deckFront - rearZ), Steel);
        Box(body, new Vector3(0, deckTop - 0.08f, (z0 + deckFront) * 0.5f), new Vector3(1.2f, 0.16f, z0 - deckFront), FrameColor);
        colliders.Add(new BoxShape("Frame", new Vector3(0, (KingpinHeight - 0.15f + deckTop) * 0.5f, (z0 + rearZ) * 0.5f), new Vector3(Width, deckTop - KingpinHeight + 0.15f, z0 - rearZ)));
        // A square box stands in for the round tank; the extra tankR * 0.6 in length covers the
        // bulge of both domes.
        colliders.Add(new BoxShape("Tank", new Vector3(0, tankY, tankMid), new Vector3(tankR * 2, tankR * 2, tankLen + tankR * 0.6f)));

        // Loads stand in the middle of the rear deck, which runs from -8.45 to -11.5, so at about
        // -9.98. The full-length Frame box is what lies beneath them.
        var at = new Vector3(0, deckTop, (deckFront + rearZ) * 0.5f);
        pieces.Add(Piece("Drums", LoadMeshes.Drums(), at, new Vector3(1.9f, 1.05f, 1.3f), 1200));
        pieces.Add(Piece("Gas cylinders", LoadMeshes.GasCylinders(), at, new Vector3(1.6f, 1.6f, 1.0f), 900));
        pieces.Add(Piece("Pump", LoadMeshes.Pump(), at, new Vector3(1.5f, 1.1f, 1.4f), 1100));
        pieces.Add(Piece("Totes", LoadMeshes.Totes(), at, new Vector3(2.3f, 1.2f, 1.2f), 1400));
    }

    /// <summary>
    /// Three levels joined in a row: a high neck over the kingpin, a low well for the load, and a
    /// raised rear over the wheels. The sloping neck beams and the folded ramps have no colliders.
    /// </summary>
    private static void BuildLowboy(MeshData body, List<BoxShape> colliders, List<LoadPiece> pieces, Color c, float rearZ, float wheelR)
    {
        float z0 = FrontOverhang, neckBack = -2.6f, wellFront = -3.6f, wellBack = rearZ + 3.6f;
        // rearTop follows the wheel size: the rear slab is 0.3 thick, so its underside lies level
        // with the tyre tops (0.84) and its top at 1.14.
        float upperTop = KingpinHeight + 0.25f, wellTop = 0.78f, rearTop = wheelR * 2 + 0.3f;
        // Gooseneck.
        RBox(body, new Vector3(0, KingpinHeight + 0.12f, (z0 + neckBack) * 0.5f), new Vector3(Width, 0.26f, z0 - neckBack), 0.05f, c, 1);
        // The vector from the neck's rear edge down to the well's front edge is negated, so the
        // beams are aimed forward and up. Their length is the slope distance, about 1.23, plus 0.3
        // that buries the ends in both decks.
        var neckRot = MathEx.LookRotation(new Vector3(0, wellTop - upperTop, wellFront - neckBack) * -1, Vector3.UnitY);
        float neckLen = Vector2.Distance(new Vector2(neckBack, upperTop), new Vector2(wellFront, wellTop));
        foreach (int s in new[] { -1, 1 })
            Box(body, new Vector3(s * 0.75f, (upperTop + wellTop) * 0.5f - 0.15f, (neckBack + wellFront) * 0.5f), new Vector3(0.3f, 0.4f, neckLen + 0.3f), neckRot, Shade(c, 0.85f));
        // Well deck.
        Box(body, new Vector3(0, wellTop - 0.12f, (wellFront + wellBack) * 0.5f), new Vector3(Width, 0.24f, wellFront - wellBack), c);
        int k = 0;
        for (float x = -Width * 0.5f + 0.125f; x < Width * 0.5f; x += 0.25f, k++)
            Box(body, new Vector3(x, wellTop + 0.01f, (wellFront + wellBack) * 0.5f), new Vector3(0.24f, 0.02f, wellFront - wellBack - 0.1f), Shade(Wood, k % 2 == 0 ? 0.9f : 0.75f));
        foreach (int s in new[] { -1, 1 })
            Box(body, new Vector3(s * (Width * 0.5f - 0.08f), wellTop - 0.25f, (wellFront + wellBack) * 0.5f), new Vector3(0.16f, 0.3f, wellFront - wellBack), Shade(c, 0.7f));
        // Rear section over the wheels, with loading ramps folded up.
        Box(body, new Vector3(0, rearTop - 0.15f, (wellBack + rearZ) * 0.5f), new Vector3(Width, 0.3f, wellBack - rearZ), c);
        Box(body, new Vector3(0, (wellTop + rearTop) * 0.5f - 0.1f, wellBack + 0.1f), new Vector3(Width, rearTop - wellTop, 0.2f), Shade(c, 0.8f));
        foreach (int s in new[] { -1, 1 })
            Box(body, new Vector3(s * 0.7f, rearTop + 0.6f, rearZ + 0.15f), new Vector3(0.5f, 1.2f, 0.08f), Steel);
        colliders.Add(new BoxShape("Neck", new Vector3(0, KingpinHeight + 0.12f, (z0 + neckBack) * 0.5f), new Vector3(Width, 0.3f, z0 - neckBack)));
        colliders.Add(new BoxShape("Well", new Vector3(0, wellTop - 0.15f, (wellFront + wellBack) * 0.5f), new Vector3(Width, 0.3f, wellFront - wellBack)));
        colliders.Add(new BoxShape("Rear", new Vector3(0, rearTop - 0.15f, (wellBack + rearZ) * 0.5f), new Vector3(Width, 0.3f, wellBack - rearZ)));

        // The extra 0.02 is the thickness of the planks laid on the well, so loads stand on the
        // wood at 0.80.
        var at = new Vector3(0, wellTop + 0.02f, (wellFront + wellBack) * 0.5f);
        pieces.Add(Piece("Bulldozer", LoadMeshes.Bulldozer(), at, new Vector3(2.4f, 2.6f, 4.4f), 4000));
        pieces.Add(Piece("Excavator", LoadMeshes.Excavator(), at, new Vector3(2.4f, 2.9f, 6.0f), 4500));
        pieces.Add(Piece("Transformer", LoadMeshes.Transformer(), at, new Vector3(2.2f, 2.4f, 3.0f), 3800));
        pieces.Add(Piece("Steel coils", LoadMeshes.Coils(), at, new Vector3(1.9f, 1.8f, 4.2f), 4200));
    }

    /// <summary>
    /// The box is centred half its height above the piece's origin, so position means the middle of
    /// the load's base. Timber, 1.2 tall and placed at 1.45, fills heights 1.45 to 2.65. The
    /// collider takes the load's name.
    /// </summary>
    private static LoadPiece Piece(string name, Mesh mesh, Vector3 position, Vector3 size, float mass) =>
        new(name, mesh, Pose.At(position), new BoxShape(name, new Vector3(0, size.Y * 0.5f, 0), size), mass);
}
