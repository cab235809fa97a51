/*
 * Turns a truck's design measurements into a finished model: meshes, wheel slots, colliders, seats
 * and camera poses. Build first derives shared z and y positions from the design, then appends
 * primitive shapes to a few mesh buffers while working in a frame with the front axle at z = 0.
 * Once the shapes are in, it slides the buffers so the hook lies at z = 0, and adds the same shift
 * to poses and boxes taken from the first frame. Order therefore matters: geometry added to a
 * buffer after that step would stay in the wrong frame. CabClearance repeats part of the placement
 * arithmetic, so the hook gap can be read without building a mesh.
 */
using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;
using static Haulroad.Game.Content.ModelKit;

namespace Haulroad.Game.Content;

/// <summary>Builds a truck's meshes and layout from its <see cref="TruckDesign"/>.</summary>
public static class TruckModelBuilder
{
    internal static readonly Color FrameColor = Rgb(0.12f, 0.12f, 0.13f);
    internal static readonly Color Black = Rgb(0.05f, 0.05f, 0.06f);
    internal static readonly Color Chrome = Rgb(0.82f, 0.84f, 0.88f);
    internal static readonly Color Aluminium = Rgb(0.66f, 0.68f, 0.71f);
    internal static readonly Color Steel = Rgb(0.32f, 0.33f, 0.35f);
    private static readonly Color Interior = Rgb(0.24f, 0.22f, 0.2f);
    private static readonly Color SeatColor = Rgb(0.13f, 0.13f, 0.15f);
    private static readonly Color Dash = Rgb(0.09f, 0.09f, 0.1f);
    internal static readonly Color TailLens = Rgb(0.45f, 0.04f, 0.03f);
    internal static readonly Color Amber = Rgb(1f, 0.6f, 0.08f);
    private static readonly Color HeadLamp = Rgb(1f, 0.98f, 0.9f);

    /// <summary>Clearance a trailer's front corner needs behind the cab when it swings about the hook, metres.</summary>
    public const float TrailerSwingClearance = 1.6f;

    /// <summary>Centre of each frame rail off the centre line, metres (rails 0.16 m wide).</summary>
    public const float RailX = 0.42f;

    public static TruckModel Build(TruckEntry entry)
    {
        var d = entry.Design;
        // One buffer per material, so the finished truck needs one mesh for each. The brake buffer
        // stays out of the parts list because its mesh is switched on and off separately.
        var body = new MeshData();
        var trim = new MeshData();
        var glass = new MeshData();
        var lamp = new MeshData();
        var brake = new MeshData();
        // Solid parts of body and frame as boxes, for the wheel clearance at full lock.
        var solids = new List<BoxShape>();
        // Draws a box and records the same box as a solid, still in the front-axle frame; the
        // shift is added when the model is returned. Rounded or cylindrical shapes can't use it
        // and add their enclosing box by hand.
        void Solid(string name, MeshData into, Vector3 center, Vector3 size, Color color)
        {
            Box(into, center, size, color);
            solids.Add(new BoxShape(name, center, size));
        }

        float R = d.WheelRadius, W = d.CabWidth, hw = W * 0.5f;
        // Without a tandem, rear2 equals rear1, so later formulas need no special case. With a
        // wheelbase of 4 and a spacing of 1.3, the axles are at -4 and -5.3 and their middle at
        // -4.65.
        float rear1 = -d.Wheelbase, rear2 = d.TandemSpacing > 0 ? rear1 - d.TandemSpacing : rear1;
        float rearCenter = (rear1 + rear2) * 0.5f;
        // The hook sits 0.2 m ahead of the middle of the rear axles, -4.45 in that example.
        // CabClearance repeats this offset, so change both together.
        float hookZ = rearCenter + 0.2f;
        // The rails are 0.3 m high and centred on FrameY, so their top is 0.15 m above it.
        float frameTop = d.FrameY + 0.15f;
        float railFront = d.FrontZ - 0.2f, railRear = rear2 - R - 0.55f;

        // Cab and bonnet placement along z.
        float hoodFront = d.FrontZ - 0.15f;
        // A cab-over starts 5 cm behind the truck's front. Otherwise the cab begins at the
        // bonnet's rear end, moved 5 cm forward so that the two overlap and leave no gap.
        float cabFront = d.Style == CabStyle.CabOver ? d.FrontZ - 0.05f : hoodFront - d.HoodLength + 0.05f;
        float cabBack = cabFront - d.CabLength;
        float cabCenter = (cabFront + cabBack) * 0.5f;
        float backOfCab = cabBack - d.SleeperLength;
        float floorY = d.CabFloorY, roofY = floorY + d.CabHeight;
        // The z of the leaning windscreen side at height y. With a lean of 0.1, a point 1.5 m
        // above the floor lies 0.15 m behind cabFront. Visor, mirrors, dash, pillars and roof
        // lamps take their z from it, so they follow the lean.
        float FrontFaceZ(float y) => cabFront - d.CabLean * (y - floorY);

        // Chassis: two rails with cross members in their upper half (the drive shafts pass beneath).
        foreach (float x in new[] { -RailX, RailX })
            Solid("rail", trim, new Vector3(x, d.FrameY, (railFront + railRear) * 0.5f), new Vector3(0.16f, 0.3f, railFront - railRear), FrameColor);
        // The members are 0.74 m wide and the gap between the rails' inner faces is 0.68 m, so
        // each end sinks 3 cm into its rail.
        for (float z = railRear + 0.3f; z < railFront; z += 1.4f)
            Solid("cross member", trim, new Vector3(0, d.FrameY + 0.04f, z), new Vector3(2 * RailX - 0.1f, 0.18f, 0.12f), FrameColor);
        var axles = d.TandemSpacing > 0 ? new[] { 0f, rear1, rear2 } : new[] { 0f, rear1 };

        // Front bumper with tow hooks and a step.
        Color bumper = d.ChromeGrille ? Chrome : Black;
        RBox(trim, new Vector3(0, d.FrameY - 0.05f, d.FrontZ - 0.13f), new Vector3(W + 0.05f, 0.38f, 0.26f), 0.05f, bumper);
        // Must keep the size and centre of the rounded box drawn just above, since RBox records no
        // solid.
        solids.Add(new BoxShape("bumper", new Vector3(0, d.FrameY - 0.05f, d.FrontZ - 0.13f), new Vector3(W + 0.05f, 0.38f, 0.26f)));
        foreach (int s in new[] { -1, 1 })
            Tube(trim, new Vector3(s * 0.55f, d.FrameY - 0.22f, d.FrontZ - 0.02f), new Vector3(s * 0.55f, d.FrameY - 0.22f, d.FrontZ + 0.06f), 0.03f, Black, 6);
        Box(trim, new Vector3(0, d.FrameY - 0.26f, d.FrontZ - 0.12f), new Vector3(W * 0.5f, 0.03f, 0.3f), Steel);
        // Steering box on the right rail, ahead of the front axle.
        var steeringBox = new Vector3(RailX + 0.17f, d.FrameY - 0.02f, 0.75f);
        Solid("steering box", trim, steeringBox, new Vector3(0.18f, 0.24f, 0.26f), FrameColor);

        // Cab shell and glass.
        var cab = VehicleMeshes.CabShell(new Vector3(W, d.CabHeight, d.CabLength), 0.2f, d.CabLean, 0.5f,
            doorWindowLength: MathF.Min(1.1f, d.CabLength * 0.55f), segments: 2);
        // Shell and glass take the same translation, which keeps the panes in their openings.
        body.Append(cab.Shell, Matrix4x4.CreateTranslation(0, floorY, cabCenter));
        glass.Append(cab.Glass, Matrix4x4.CreateTranslation(0, floorY, cabCenter));
        // Door lines and handles.
        foreach (int s in new[] { -1, 1 })
        {
            // The strip is 1 cm thick, so this puts its inner face 1 mm outside the cab side,
            // where the two surfaces can't flicker through each other.
            float x = s * (hw + 0.006f);
            Box(trim, new Vector3(x, floorY + d.CabHeight * 0.25f, cabFront - d.CabLength * 0.5f), new Vector3(0.01f, 0.05f, 0.2f), Steel);
        }

        if (d.Style == CabStyle.CabOver)
        {
            // Flat front: grille, head lamps in the bumper line, a sun visor.
            float gz = FrontFaceZ(floorY + 0.35f) + 0.02f;
            Box(trim, new Vector3(0, floorY + 0.35f, gz), new Vector3(W * 0.6f, 0.4f, 0.04f), Black);
            for (int i = 0; i < 4; i++)
                Box(trim, new Vector3(0, floorY + 0.2f + i * 0.1f, gz + 0.02f), new Vector3(W * 0.58f, 0.03f, 0.03f), Steel);
            foreach (int s in new[] { -1, 1 })
            {
                Box(lamp, new Vector3(s * (hw - 0.3f), d.FrameY + 0.05f, d.FrontZ - 0.0f), new Vector3(0.34f, 0.16f, 0.05f), HeadLamp);
                Box(lamp, new Vector3(s * (hw - 0.08f), d.FrameY + 0.05f, d.FrontZ - 0.02f), new Vector3(0.1f, 0.12f, 0.05f), Amber);
                // Mudguards over the front wheels, under the cab.
                Arch(trim, new Vector3(s * d.Track, R, 0), R + 0.08f, d.WheelWidth + 0.12f, 0.04f, 20, 160, Black, 7);
            }
            Box(trim, new Vector3(0, roofY - 0.12f, FrontFaceZ(roofY - 0.12f) + 0.12f), new Vector3(W - 0.2f, 0.05f, 0.28f), Black);
        }
        else
        {
            float hoodW = W * (d.BullBar ? 0.84f : 0.78f);
            // The bonnet clears the front tyres' tops; the engine and radiator below it sit between the rails,
            // where the steered wheels never reach.
            float hoodBottom = MathF.Max(d.FrameY - 0.12f, 2 * R + 0.08f), hoodH = d.HoodTopY - hoodBottom;
            float hoodBack = hoodFront - d.HoodLength;
            // Remembers where the bonnet's vertices begin, so that SlopeTop bends only them and
            // not the cab shell already in the buffer.
            int start = body.VertexCount;
            RBox(body, new Vector3(0, hoodBottom + hoodH * 0.5f, (hoodFront + hoodBack) * 0.5f), new Vector3(hoodW, hoodH, d.HoodLength), 0.16f, Color.White, 2);
            SlopeTop(body, start, hoodBottom + hoodH * 0.5f, hoodBack, d.HoodSlope);
            // The recorded box ignores the slope and keeps the full height along its length, so it
            // is a little larger than the drawn bonnet towards the front.
            solids.Add(new BoxShape("hood", new Vector3(0, hoodBottom + hoodH * 0.5f, (hoodFront + hoodBack) * 0.5f), new Vector3(hoodW, hoodH, d.HoodLength)));
            float engineBottom = d.FrameY - 0.25f;
            // Only a bonnet raised above the frame centre by tall tyres leaves a gap to fill. With
            // FrameY 0.9 and a wheel radius of 0.5 the bonnet starts at 1.08, and the engine fills
            // 0.65 to 1.08. Its 0.64 m width fits the 0.68 m between the rails.
            if (hoodBottom > d.FrameY)
            {
                Solid("engine", trim, new Vector3(0, (engineBottom + hoodBottom) * 0.5f, (hoodFront + hoodBack) * 0.5f - 0.1f),
                    new Vector3(2 * RailX - 0.2f, hoodBottom - engineBottom, d.HoodLength * 0.7f), Steel);
                Solid("radiator", trim, new Vector3(0, (d.FrameY + hoodBottom) * 0.5f, hoodFront - 0.1f),
                    new Vector3(2 * RailX - 0.18f, hoodBottom - d.FrameY + 0.1f, 0.12f), Black);
            }
            // Height of the bonnet's front edge after sloping: a top of 1.9 with a slope of 0.1
            // over 1.5 m ends at 1.75. The grille is sized from this, not from HoodTopY, or it
            // would rise above the bonnet.
            float frontTop = d.HoodTopY - d.HoodSlope * d.HoodLength;
            // Grille with bars.
            float gh = (frontTop - hoodBottom) * 0.78f, gy = hoodBottom + (frontTop - hoodBottom) * 0.52f;
            Color grille = d.ChromeGrille ? Chrome : Black;
            Box(trim, new Vector3(0, gy, hoodFront + 0.01f), new Vector3(hoodW * 0.62f, gh, 0.05f), grille);
            for (int i = 0; i < 6; i++)
                Box(trim, new Vector3(0, gy - gh * 0.42f + i * gh * 0.17f, hoodFront + 0.04f), new Vector3(hoodW * 0.58f, 0.035f, 0.03f), d.ChromeGrille ? Steel : FrameColor);
            foreach (int s in new[] { -1, 1 })
            {
                Box(lamp, new Vector3(s * hoodW * 0.4f, gy - gh * 0.2f, hoodFront - 0.02f), new Vector3(0.2f, 0.16f, 0.06f), HeadLamp);
                // Front wings over the steered wheels.
                Arch(body, new Vector3(s * d.Track, R, 0), R + 0.1f, d.WheelWidth + 0.16f, 0.05f, 8, 172, Color.White, 9);
            }
            if (d.BullBar)
            {
                float bz = d.FrontZ + 0.18f;
                foreach (int s in new[] { -1, 1 })
                    Tube(trim, new Vector3(s * hoodW * 0.35f, d.FrameY - 0.2f, bz), new Vector3(s * hoodW * 0.35f, gy + gh * 0.45f, bz), 0.05f, Black);
                Tube(trim, new Vector3(-hoodW * 0.45f, gy + gh * 0.45f, bz), new Vector3(hoodW * 0.45f, gy + gh * 0.45f, bz), 0.05f, Black);
                Tube(trim, new Vector3(-hw, d.FrameY + 0.15f, bz), new Vector3(hw, d.FrameY + 0.15f, bz), 0.05f, Black);
            }
        }

        // Sleeper and roof fairing.
        if (d.SleeperLength > 0)
        {
            // Reaches 10 cm into the cab to close the joint, while its rear face lands exactly on
            // backOfCab. The extra 0.35 m of height is repeated in cabTop below, which the
            // collider and cameras use.
            RBox(body, new Vector3(0, floorY + (d.CabHeight + 0.35f) * 0.5f, cabBack - d.SleeperLength * 0.5f + 0.05f),
                new Vector3(W, d.CabHeight + 0.35f, d.SleeperLength + 0.1f), 0.18f, Color.White, 2);
        }
        if (d.RoofFairing)
        {
            float fz0 = cabBack - 0.05f, fz1 = FrontFaceZ(roofY) - 0.15f, fh = 0.9f;
            int start = body.VertexCount;
            RBox(body, new Vector3(0, roofY - 0.05f + fh * 0.5f, (fz0 + fz1) * 0.5f), new Vector3(W - 0.1f, fh, fz1 - fz0), 0.15f, Color.White, 1);
            // The slope is chosen so that the fairing falls from 0.9 m at the back to 0.12 m at
            // the front, whatever its length. With its base sunk 5 cm into the roof, the front
            // edge shows 7 cm.
            SlopeTop(body, start, roofY - 0.05f + fh * 0.5f, fz0, (fh - 0.12f) / (fz1 - fz0));
        }

        // Exhaust stacks behind the cab (a cab-over's stands clear of the steps behind the front wheel).
        float stackZ = backOfCab - (d.Style == CabStyle.CabOver ? 0.4f : 0.22f);
        // Two or more stacks give a symmetrical pair; any lower number gives a single one on the
        // right.
        var stackX = d.Stacks >= 2 ? new[] { -(hw - 0.2f), hw - 0.2f } : new[] { hw - 0.2f };

        // Steps under the doors (behind the front wheel on a cab-over), fuel tanks behind the steps and
        // clear of the stacks, side skirts from the tanks to the rear wheels.
        float stepZ = d.Style == CabStyle.CabOver ? -R - 0.2f : cabFront - d.CabLength * 0.45f;
        float stepDepth = d.Style == CabStyle.CabOver ? 0.3f : 0.45f;
        foreach (int s in new[] { -1, 1 })
        {
            float sideX = s * (hw - 0.06f);
            // Adds steps downward from the cab floor and stops 0.3 m above the ground. A floor at
            // 1.2 gives steps at 0.85 and 0.51; the next, at 0.17, is too low.
            for (float y = floorY - 0.35f; y > 0.3f; y -= 0.34f)
                Solid("step", trim, new Vector3(s * (hw - 0.18f), y, stepZ), new Vector3(0.32f, 0.04f, stepDepth), Steel);
            // Hangers at the steps' ends, from the cab floor down to the lowest step.
            foreach (float dz in new[] { -0.5f, 0.5f })
                Box(trim, new Vector3(s * (hw - 0.05f), (floorY + 0.3f) * 0.5f, stepZ + dz * (stepDepth - 0.03f)), new Vector3(0.04f, floorY - 0.3f, 0.03f), Black);

            float tankR = 0.3f + R * 0.05f;
            float tankFront = stepZ - stepDepth * 0.5f - 0.05f, tankBack = tankFront - 1.2f;
            // Only a stack on this side matters, so with a single stack the left and right tanks
            // can differ in length or place.
            bool stackHere = stackX.Any(x => MathF.Sign(x) == s);
            // True when the tank would enter the 0.2 m kept free before and behind the stack.
            if (stackHere && stackZ + 0.2f > tankBack && stackZ - 0.2f < tankFront)
            {
                // Cuts the tank short if at least 0.6 m remains ahead of the stack, otherwise
                // moves it behind. For a tank from -1.0 to -2.2, a stack at -2.0 shortens it to
                // end at -1.8; a stack at -1.5 moves it to -1.7 to -2.9.
                if (tankFront - (stackZ + 0.2f) >= 0.6f) tankBack = stackZ + 0.2f;
                else (tankFront, tankBack) = (stackZ - 0.2f, stackZ - 1.4f);
            }
            // Keeps the tank's rear end 0.15 m ahead of the rear tyre. This runs last because
            // moving the tank behind the stack can push it back towards the wheel.
            tankBack = MathF.Max(tankBack, rear1 + R + 0.15f);
            float tankZ = (tankFront + tankBack) * 0.5f, tankL = tankFront - tankBack, tankX = s * (hw - tankR - 0.05f);
            Cyl(trim, new Vector3(tankX, d.FrameY - 0.05f, tankZ), tankR, tankL, Axis.Z, Aluminium, 12);
            solids.Add(new BoxShape("fuel tank", new Vector3(tankX, d.FrameY - 0.05f, tankZ), new Vector3(tankR * 2, tankR * 2, tankL)));
            foreach (float dz in new[] { -0.35f, 0.35f })
                Box(trim, new Vector3(tankX, d.FrameY - 0.05f, tankZ + dz * tankL), new Vector3(tankR * 2.05f, 0.05f, 0.06f), Black);
            Cyl(trim, new Vector3(tankX, d.FrameY - 0.05f + tankR, tankZ + tankL * 0.2f), 0.06f, 0.05f, Axis.Y, Chrome, 10);
            // Bracket from the tank to the rail.
            Box(trim, new Vector3((tankX + s * RailX) * 0.5f, d.FrameY - 0.05f, tankZ), new Vector3(MathF.Abs(tankX - s * RailX), 0.06f, 0.08f), Black);
            if (d.SideSkirts)
            {
                float z0 = rear1 + R + 0.25f, z1 = tankBack - 0.05f;
                // Skips slivers and negative lengths: a tank stopped by the rear wheel limit gives
                // z1 - z0 = -0.15 and so no skirt.
                if (z1 - z0 > 0.2f)
                    Box(body, new Vector3(sideX, (0.4f + frameTop) * 0.5f, (z0 + z1) * 0.5f), new Vector3(0.05f, frameTop - 0.4f, z1 - z0), Color.White);
            }

            // Mirrors on arms from the door's front corner.
            var armFrom = new Vector3(s * hw, floorY + 0.95f, FrontFaceZ(floorY + 0.95f) - 0.25f);
            var armTo = new Vector3(s * (hw + 0.3f), floorY + 1.1f, FrontFaceZ(floorY + 0.95f) - 0.1f);
            Tube(trim, armFrom, armTo, 0.022f, Black, 6);
            Tube(trim, armFrom - new Vector3(0, 0.55f, 0), armTo - new Vector3(0, 0.55f - 0.1f, 0), 0.018f, Black, 6);
            Box(trim, armTo + new Vector3(s * 0.03f, 0.0f, 0), new Vector3(0.07f, 0.55f, 0.24f), Black);

            // Roof marker lamps.
            Box(lamp, new Vector3(s * (hw - 0.12f), roofY + 0.02f, FrontFaceZ(roofY) - 0.1f), new Vector3(0.1f, 0.05f, 0.06f), Amber);
        }

        foreach (float x in stackX)
        {
            float y0 = d.FrameY, y1 = d.StackTopY;
            Cyl(trim, new Vector3(x, (y0 + y1) * 0.5f, stackZ), 0.09f, y1 - y0, Axis.Y, Chrome, 12);
            Cyl(trim, new Vector3(x, y0 + (y1 - y0) * 0.45f, stackZ), 0.125f, (y1 - y0) * 0.35f, Axis.Y, Steel, 12);
            Cone(trim, new Vector3(x, y1 + 0.05f, stackZ - 0.02f), 0.095f, 0.07f, 0.12f, Axis.Y, Black, 10);
        }

        // Catwalk plate between cab and fifth wheel; heavy truck gets a ballast box.
        float walkFront = stackZ - 0.15f, walkBack = hookZ + 0.75f;
        if (walkFront - walkBack > 0.2f)
            Box(trim, new Vector3(0, frameTop + 0.02f, (walkFront + walkBack) * 0.5f), new Vector3(1.4f, 0.04f, walkFront - walkBack), Steel);
        // BullBar also serves as the heavy-truck switch here, as it does for the bonnet width and
        // the light bar's lamp colour. The box is 0.2 m shorter than the walkway, and the 0.6 m
        // test keeps it longer than 0.4 m.
        if (d.BullBar && walkFront - walkBack > 0.6f)
            Box(body, new Vector3(0, frameTop + 0.35f, (walkFront + walkBack) * 0.5f), new Vector3(W - 0.3f, 0.62f, walkFront - walkBack - 0.2f), Color.White);

        // Fifth wheel.
        Box(trim, new Vector3(0, frameTop + 0.06f, hookZ), new Vector3(0.9f, 0.12f, 0.75f), Steel);
        Box(trim, new Vector3(0, frameTop + 0.14f, hookZ), new Vector3(1.0f, 0.05f, 1.0f), Black);

        // Rear mudguards, lamp bar and tail lamps.
        foreach (int s in new[] { -1, 1 })
        {
            // A tandem gets one flat plate spanning both wheels on a side; a single axle gets a
            // curved guard.
            if (d.TandemSpacing > 0)
                Box(trim, new Vector3(s * d.Track, R * 2 + 0.12f, rearCenter), new Vector3(d.WheelWidth + 0.14f, 0.05f, d.TandemSpacing + R * 1.4f), Black);
            else
                Arch(trim, new Vector3(s * d.Track, R, rear1), R + 0.1f, d.WheelWidth + 0.14f, 0.04f, 45, 165, Black, 5);
            Box(trim, new Vector3(s * d.Track, R * 0.6f, rear2 - R - 0.12f), new Vector3(d.WheelWidth + 0.1f, R * 0.9f, 0.02f), Black);
            var tail = new Vector3(s * 0.75f, d.FrameY - 0.1f, railRear + 0.02f);
            Box(trim, tail, new Vector3(0.3f, 0.14f, 0.06f), TailLens);
            // Stands 5 mm out of the tail lens behind it, so the lit lamp isn't hidden inside the
            // lens.
            Box(brake, tail + new Vector3(0, 0, -0.025f), new Vector3(0.26f, 0.1f, 0.02f), Color.White);
        }
        Box(trim, new Vector3(0, d.FrameY - 0.1f, railRear + 0.08f), new Vector3(1.9f, 0.18f, 0.08f), Black);

        // Snorkel, roof light bar.
        if (d.Snorkel)
        {
            float sx = hw + 0.12f, sz = FrontFaceZ(floorY + 0.6f) - 0.25f;
            Cyl(trim, new Vector3(sx, (d.FrameY + roofY + 0.35f) * 0.5f, sz), 0.09f, roofY + 0.35f - d.FrameY, Axis.Y, Black, 10);
            Box(trim, new Vector3(sx, roofY + 0.4f, sz + 0.08f), new Vector3(0.2f, 0.14f, 0.28f), Black);
        }
        if (d.LightBar)
        {
            float lz = FrontFaceZ(roofY) - 0.2f;
            Box(trim, new Vector3(0, roofY + 0.06f, lz), new Vector3(W * 0.7f, 0.09f, 0.12f), Black);
            for (int i = 0; i < 4; i++)
                Box(lamp, new Vector3((i - 1.5f) * W * 0.16f, roofY + 0.07f, lz + 0.065f), new Vector3(0.14f, 0.07f, 0.02f), d.BullBar ? HeadLamp : Amber);
        }

        // Interior: floor, dash, seats, door panels, roof liner, back wall, pillars.
        float innerW = W - 0.2f;
        Box(trim, new Vector3(0, floorY + 0.06f, cabCenter), new Vector3(innerW, 0.04f, d.CabLength - 0.3f), Interior);
        float dashY = floorY + 0.8f, dashZ = FrontFaceZ(dashY) - 0.32f;
        Box(trim, new Vector3(0, dashY, dashZ), new Vector3(innerW, 0.3f, 0.42f), Dash);
        // The seats, passenger poses and driver's eye are placed from this value, so moving the
        // dash or the windscreen moves them together.
        float seatZ = dashZ - 0.95f;
        foreach (float x in new[] { -0.55f, 0.55f })
        {
            Box(trim, new Vector3(x, floorY + 0.45f, seatZ), new Vector3(0.5f, 0.14f, 0.5f), SeatColor);
            Box(trim, new Vector3(x, floorY + 0.82f, seatZ - 0.27f), new Vector3(0.5f, 0.65f, 0.12f), SeatColor);
            Box(trim, new Vector3(x, floorY + 0.22f, seatZ), new Vector3(0.4f, 0.32f, 0.4f), Dash);
        }
        foreach (int s in new[] { -1, 1 })
        {
            Box(trim, new Vector3(s * (hw - 0.12f), floorY + 0.55f, cabCenter), new Vector3(0.04f, 0.75f, d.CabLength - 0.35f), Interior);
            float y0 = floorY + d.CabHeight * 0.5f, y1 = roofY - 0.2f;
            Tube(trim, new Vector3(s * (hw - 0.22f), y0, FrontFaceZ(y0) - 0.2f), new Vector3(s * (hw - 0.22f), y1, FrontFaceZ(y1) - 0.2f), 0.05f, Interior, 6);
        }
        Box(trim, new Vector3(0, roofY - 0.16f, cabCenter - 0.1f), new Vector3(innerW, 0.04f, d.CabLength - 0.4f), Interior);
        Box(trim, new Vector3(0, floorY + d.CabHeight * 0.45f, cabBack + 0.16f), new Vector3(innerW, d.CabHeight * 0.8f, 0.04f), Interior);

        // Steering wheel (right-hand drive) and its column.
        var wheelPos = new Vector3(0.55f, dashY + 0.18f, dashZ - 0.38f);
        var wheelRot = MathEx.Euler(55, 0, 0);
        // Built around its own centre with z as the axle, and left out of the later shift.
        // SteeringWheelPose places it, which lets it turn about its own z axis.
        var steer = new MeshData();
        steer.Append(Ring(0.22f, 0.022f, 16, 4), Matrix4x4.Identity, Dash);
        for (int i = 0; i < 3; i++)
        {
            // Spokes at 90, 210 and 330 degrees. Each box is 0.22 m long and centred 0.11 m out,
            // so it runs from hub to rim. The first is already upright and needs no rotation; the
            // others lie along x and turn by a.
            float a = (90 + i * 120) * MathEx.Deg2Rad;
            Box(steer, new Vector3(MathF.Cos(a) * 0.11f, MathF.Sin(a) * 0.11f, 0), new Vector3(i == 0 ? 0.04f : 0.22f, i == 0 ? 0.22f : 0.04f, 0.02f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i == 0 ? 0 : a - MathF.PI / 2 + MathF.PI / 2), Dash);
        }
        Cyl(steer, new Vector3(0, 0, 0.02f), 0.05f, 0.06f, Axis.Z, Steel, 10);
        var columnEnd = wheelPos + Vector3.Transform(new Vector3(0, 0, 0.35f), wheelRot);
        Tube(trim, wheelPos, columnEnd, 0.035f, Dash, 6);

        // Everything so far is in the front-axle frame: move it so the hook is at z = 0.
        var shift = new Vector3(0, 0, -hookZ);
        // Runs after the last append and before ToMesh. A pure translation leaves directions
        // unchanged, so positions are all that need moving. With hookZ at -4.45, the front axle
        // ends up at z = 4.45.
        foreach (var m in new[] { body, trim, glass, lamp, brake })
            for (int i = 0; i < m.VertexCount; i++) m.Positions[i] += shift;

        // The order is a contract: users of the model find the steered and handbraked wheels by
        // index, so further axles may only be appended.
        var wheels = new List<WheelSlot>
        {
            new("FL", new Vector3(-d.Track, R, 0) + shift, R, d.WheelWidth, Steered: true, Handbrake: false),
            new("FR", new Vector3(d.Track, R, 0) + shift, R, d.WheelWidth, Steered: true, Handbrake: false),
            new("RL", new Vector3(-d.Track, R, rear1) + shift, R, d.WheelWidth, Steered: false, Handbrake: true),
            new("RR", new Vector3(d.Track, R, rear1) + shift, R, d.WheelWidth, Steered: false, Handbrake: true),
        };
        if (d.TandemSpacing > 0)
        {
            wheels.Add(new("RL2", new Vector3(-d.Track, R, rear2) + shift, R, d.WheelWidth, false, false));
            wheels.Add(new("RR2", new Vector3(d.Track, R, rear2) + shift, R, d.WheelWidth, false, false));
        }

        // Top of the cab or the taller sleeper; a roof fairing isn't counted.
        float cabTop = roofY + (d.SleeperLength > 0 ? 0.35f : 0);
        var colliders = new List<BoxShape>
        {
            new("Chassis", new Vector3(0, d.FrameY, (railFront + railRear) * 0.5f) + shift, new Vector3(1.3f, 0.45f, railFront - railRear)),
            new("Cab", new Vector3(0, (floorY + cabTop) * 0.5f, (cabFront + backOfCab) * 0.5f) + shift, new Vector3(W, cabTop - floorY, cabFront - backOfCab)),
        };
        if (d.Style == CabStyle.Conventional)
        {
            // Over the front tyres, like the bonnet it stands for; the chassis box covers the engine below.
            float hoodBottom = MathF.Max(d.FrameY - 0.12f, 2 * R + 0.08f);
            // Uses the same lower edge as the drawn bonnet, so the two expressions must change
            // together. The box ignores the slope and has a fixed width of 0.8 W, between the two
            // drawn widths.
            colliders.Add(new("Hood", new Vector3(0, (hoodBottom + d.HoodTopY) * 0.5f, hoodFront - d.HoodLength * 0.5f) + shift,
                new Vector3(W * 0.8f, d.HoodTopY - hoodBottom, d.HoodLength)));
        }

        // The front passenger sits on the left, as the driver is on the right. The height of 0.52
        // is the top of the cushion (0.45 plus half of 0.14).
        var seats = new List<Pose> { Pose.At(new Vector3(-0.55f, floorY + 0.52f, seatZ) + shift) };
        // Cabs at least 2.3 m wide gain a middle place, and a sleeper adds one seated sideways, so
        // a truck has one to three seats in this order.
        if (W >= 2.3f) seats.Add(Pose.At(new Vector3(0, floorY + 0.52f, seatZ - 0.05f) + shift));
        if (d.SleeperLength > 0) seats.Add(new Pose(new Vector3(0.3f, floorY + 0.52f, cabBack - d.SleeperLength * 0.5f) + shift, MathEx.Euler(0, -90, 0)));

        float tailZ = railRear + shift.Z;
        // Values with a literal z of 0, such as the hook and TrailSpot, are already in the hook
        // frame; the others carry the shift exactly once. The centre of mass lies 42 % of the way
        // from the front axle to the middle of the rear axles.
        return new TruckModel
        {
            Name = entry.CarName,
            Parts = new[]
            {
                new ModelPart("Body", body.ToMesh(entry.CarName + " body"), PartMaterial.BodyPaint),
                new ModelPart("Trim", trim.ToMesh(entry.CarName + " trim"), PartMaterial.Trim),
                new ModelPart("Glass", glass.ToMesh(entry.CarName + " glass"), PartMaterial.Glass),
                new ModelPart("Lamps", lamp.ToMesh(entry.CarName + " lamps"), PartMaterial.Lamp),
            },
            BrakeLamps = brake.ToMesh(entry.CarName + " brake lamps"),
            Wheels = wheels,
            Tyre = VehicleMeshes.Tyre(R, d.WheelWidth, R * 0.6f, d.TreadBlocks, d.TreadDepth, 16, entry.CarName + " tyre"),
            Rim = VehicleMeshes.Rim(R * 0.6f, d.WheelWidth * 0.9f, d.WheelRadius > 0.6f ? 10 : 8, 12, entry.CarName + " rim"),
            SteeringWheel = steer.ToMesh(entry.CarName + " steering wheel"),
            SteeringWheelPose = new Pose(wheelPos + shift, wheelRot),
            Hook = new BoxShape("hook", new Vector3(0, frameTop + 0.2f, 0), new Vector3(0.9f, 0.3f, 0.9f)),
            TrailSpot = Pose.At(0, 0.15f, 0),
            PassengerSeats = seats,
            CabCamera = Pose.At(new Vector3(0.55f, floorY + 1.35f, seatZ + 0.05f) + shift),
            ChaseCameraOffset = new Vector3(0, cabTop + 3.2f, tailZ - 9f),
            ChaseCameraTarget = new Vector3(0, floorY + 0.6f, cabCenter + shift.Z),
            RearCamera = new Pose(new Vector3(0, cabTop + 0.4f, backOfCab + shift.Z - 0.2f), MathEx.Euler(18, 180, 0)),
            Colliders = colliders,
            Solids = solids.Select(b => b with { Center = b.Center + shift }).ToArray(),
            SteeringBox = steeringBox + shift,
            Mass = d.Mass,
            CenterOfMass = new Vector3(0, R + 0.35f, rearCenter * 0.42f + shift.Z),
            SuspensionDistance = 0.2f + R * 0.25f,
            AxlePoints = axles.Select(z => new Vector3(0, R - 0.22f - R * 0.1f, z) + shift).ToArray(),
        };
    }

    /// <summary>How far behind the cab (or sleeper) the hook sits, metres; at least <see cref="TrailerSwingClearance"/> for every catalogue truck.</summary>
    public static float CabClearance(TruckEntry entry)
    {
        // Works in Build's front-axle frame; the result is a difference of two z values, so the
        // shift would cancel out.
        var d = entry.Design;
        float rear1 = -d.Wheelbase, rear2 = d.TandemSpacing > 0 ? rear1 - d.TandemSpacing : rear1;
        float hookZ = (rear1 + rear2) * 0.5f + 0.2f;
        float cabFront = d.Style == CabStyle.CabOver ? d.FrontZ - 0.05f : d.FrontZ - 0.15f - d.HoodLength + 0.05f;
        float back = cabFront - d.CabLength - d.SleeperLength;
        // Takes off 0.37 m for the stack and the space behind it. A conventional truck with
        // wheelbase 4, FrontZ 1.2, bonnet 1.5, cab 1.2, no tandem and no sleeper has its cab back
        // at -1.6 and its hook at -3.8, which gives 1.83 m.
        return back - 0.22f - 0.15f - hookZ;
    }
}
