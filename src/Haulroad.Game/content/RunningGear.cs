using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Mechanism;
using Haulroad.Game.Scenes;
using Haulroad.Game.Terrains;
using Haulroad.Platform;
using static Haulroad.Game.Content.ModelKit;
using MeshAxis = Haulroad.Platform.Render.Axis;

namespace Haulroad.Game.Content;

/// <summary>
/// A catalogue truck's running gear as moving parts, animated by the mechanism components from the
/// truck's wheel colliders: front hubs and steering knuckles, the steering linkage (a tie rod and drag
/// link on a beam axle, a rack with two tie rods on independent arms), beam axles riding and rolling
/// between their wheels with drums spinning at their ends, leaf springs bending to the axle seats,
/// swinging arms following their arcs, shock absorbers stretching, drive shafts spinning toward their
/// differentials and a panhard rod tilting with the first rear axle. Low axle housings carry
/// <see cref="bodyterrain"/>, so in mud they dig where they drag.
/// </summary>
public static class RunningGear
{
    /// <summary>Drive shaft turns per wheel turn.</summary>
    public const float AxleRatio = 3.7f;

    private const float LeafThickness = 0.022f;
    private const int Leaves = 3;

    private static readonly Color Dark = TruckModelBuilder.FrameColor;
    private static readonly Color Steel = TruckModelBuilder.Steel;
    private static readonly Color Shaft = Rgb(0.55f, 0.56f, 0.58f);
    private static readonly Color Linkage = Rgb(0.22f, 0.23f, 0.25f);
    private static readonly Color Shock = Rgb(0.75f, 0.62f, 0.12f);
    private static readonly Color Spring = Rgb(0.16f, 0.17f, 0.19f);

    /// <summary>
    /// Hangs the running gear of catalogue truck <paramref name="rig"/> on its tree. <paramref name="wheels"/>
    /// are the truck's wheel colliders in the model's wheel order, each already carrying its
    /// <see cref="terraindeform"/>; <paramref name="material"/> draws vertex colours. Returns the group object.
    /// </summary>
    public static SceneObject Build(TruckRig rig, IReadOnlyList<WheelCollider> wheels, Material material)
    {
        var d = rig.Entry.Design;
        var slots = rig.Model.Wheels;
        var gear = Child(rig.Root.Transform, "running gear", Vector3.Zero);
        var g = new Geometry(d, slots, rig.Model.SteeringBox);
        var statics = new MeshData();

        // Front axle line.
        var frontAxle = d.Front == FrontSuspension.Beam
            ? BeamFront(gear.Transform, g, wheels, material, statics)
            : IndependentFront(gear.Transform, g, wheels, material, statics);

        // Rear axles, each driven; a tandem's second axle is fed through the first.
        var rearAxles = new List<Transform>();
        for (int a = 0; 2 + 2 * a + 1 < slots.Count; a++)
            rearAxles.Add(RearAxle(gear.Transform, g, wheels[2 + 2 * a], wheels[3 + 2 * a], slots[2 + 2 * a].Center.Z, a, material, statics));

        // Gearbox (and transfer case) between the rails, shafts to the differentials.
        var gearbox = new Vector3(0, g.ShaftY, g.GearboxZ);
        Box(statics, gearbox + new Vector3(0, 0.05f, 0.3f), new Vector3(0.45f, 0.4f, 0.7f), Dark);
        DriveShaft(gear.Transform, "drive shaft", gearbox + new Vector3(0, 0, -0.08f), wheels[2], rearAxles[0].Find("pinion")!, material);
        for (int a = 1; a < rearAxles.Count; a++)
            DriveShaft(rearAxles[a - 1], "interaxle shaft", rearAxles[a - 1].InverseTransformPoint(rearAxles[a - 1].Find("through shaft")!.Position),
                wheels[2 + 2 * a], rearAxles[a].Find("pinion")!, material);
        if (d.FrontDriven && frontAxle?.Find("pinion") is { } frontPinion)
        {
            Box(statics, gearbox + new Vector3(0.28f, -0.05f, 0.55f), new Vector3(0.35f, 0.35f, 0.35f), Dark);
            DriveShaft(gear.Transform, "front drive shaft", gearbox + new Vector3(0.28f, -0.05f, 0.75f), wheels[0], frontPinion, material);
        }

        // Panhard rod from the left rail to the first rear axle's right end.
        Panhard(gear.Transform, g, rearAxles[0], material, statics);

        // Housings low enough to drag in deep ruts dig where they touch.
        for (int a = 0; a < rearAxles.Count; a++)
            Housing(gear.Transform, g, rearAxles[a], wheels[2 + 2 * a]);
        if (d.FrontDriven && frontAxle != null) Housing(gear.Transform, g, frontAxle, wheels[0]);

        var frame = Child(gear.Transform, "hangers", Vector3.Zero);
        Renderer(frame, statics.ToMesh(rig.Entry.CarName + " running gear"), material);
        return gear;
    }

    /// <summary>Sizes shared by the parts, truck frame (the model's wheel slots are at rest).</summary>
    private sealed class Geometry
    {
        public Geometry(TruckDesign d, IReadOnlyList<WheelSlot> slots, Vector3 steeringBox)
        {
            D = d;
            R = d.WheelRadius;
            W = d.WheelWidth;
            Track = d.Track;
            FrontZ = slots[0].Center.Z;
            RailX = TruckModelBuilder.RailX;
            RailBottom = d.FrameY - 0.15f;
            KingPin = W * 0.5f + 0.07f;
            TubeRadius = 0.09f + R * 0.05f;
            ShaftY = d.FrameY - 0.22f;
            GearboxZ = FrontZ - 1.6f;
            SteeringBox = steeringBox;
        }

        public Vector3 SteeringBox { get; }

        public TruckDesign D { get; }
        public float R { get; }
        public float W { get; }
        public float Track { get; }
        public float FrontZ { get; }
        public float RailX { get; }
        public float RailBottom { get; }
        /// <summary>King pin inboard of the wheel centre.</summary>
        public float KingPin { get; }
        public float TubeRadius { get; }
        public float ShaftY { get; }
        public float GearboxZ { get; }
    }

    private static Transform BeamFront(Transform gear, Geometry g, IReadOnlyList<WheelCollider> wheels, Material mat, MeshData statics)
    {
        var axle = Child(gear, "front axle", new Vector3(0, g.R, g.FrontZ)).Transform;
        var beam = new MeshData();
        float end = g.Track - g.KingPin;
        if (g.D.FrontDriven)
        {
            Cyl(beam, Vector3.Zero, g.TubeRadius, 2 * end, MeshAxis.X, Dark, 12);
            Sphere(beam, Vector3.Zero, 0.2f + g.R * 0.1f, Dark, 5, 9);
            Cone(beam, new Vector3(0, 0, -0.22f), 0.12f, 0.08f, 0.2f, MeshAxis.Z, Dark, 10);
            Child(axle, "pinion", new Vector3(0, 0, -0.35f));
        }
        else
        {
            // A forged I-beam dropping between the spring seats.
            var h = new Vector3(0, 0.13f, 0.09f);
            Box(beam, new Vector3(0, -0.1f, 0), new Vector3(2 * g.RailX, h.Y, h.Z), Dark);
            foreach (int s in new[] { -1, 1 })
            {
                Tube(beam, new Vector3(s * g.RailX, -0.1f, 0), new Vector3(s * (end - 0.1f), 0, 0), 0.06f, Dark, 6);
                Box(beam, new Vector3(s * (end - 0.05f), 0, 0), new Vector3(0.12f, h.Y, h.Z), Dark);
            }
        }
        Renderer(axle.SceneObject, beam.ToMesh("front axle"), mat);
        var a = axle.SceneObject.AddComponent<Axle>();
        a.LeftWheelCollider = wheels[0];
        a.RightWheelCollider = wheels[1];

        var knuckles = Knuckles(gear, g, wheels, mat, dragLinkArm: true);

        // Tie rod behind the axle between the steering arms: slides as the arms swing.
        float armEnd = end - 0.06f;
        var rod = Child(axle, "tie rod", new Vector3(0, -0.08f, -0.3f));
        var rodMesh = new MeshData();
        Cyl(rodMesh, Vector3.Zero, 0.025f, 2 * armEnd, MeshAxis.X, Linkage, 8);
        Renderer(rod, rodMesh.ToMesh("tie rod"), mat);
        var slide = rod.AddComponent<MoveBySteerAngle>();
        slide.WheelCollider = wheels[0];
        // A right turn swings the rear-pointing arms' ends toward −x by the arm's 0.3 m × the angle.
        slide.Direction = new Direction(Direction.EnumDirection.Left, new Vector3(-0.3f * MathEx.Deg2Rad, 0, 0));
        slide.Mulriplier = 1f;

        // Drag link from the steering box on the right rail to the right knuckle's upper arm.
        var box = g.SteeringBox;
        Aimer(gear, "drag link", box + new Vector3(0.02f, -0.2f, 0), knuckles[1], new Vector3(-(g.KingPin + 0.05f), 0.14f, 0.25f), 0.028f, Linkage, mat);

        // Front springs under the rails' inner halves, dampers inboard of them: the steered tyres sweep close outside.
        LeafPair(gear, g, axle, g.FrontZ, LeafLength(g, tandem: false), mat, statics, g.RailX - 0.05f);
        foreach (int s in new[] { -1, 1 })
            Aimer(gear, "shock absorber", new Vector3(s * (g.RailX - 0.17f), g.D.FrameY - 0.05f, g.FrontZ + 0.22f), axle,
                new Vector3(s * (g.RailX - 0.17f), 0.02f, 0.08f), 0.045f, Shock, mat);
        return axle;
    }

    private static Transform? IndependentFront(Transform gear, Geometry g, IReadOnlyList<WheelCollider> wheels, Material mat, MeshData statics)
    {
        // Cross member carrying the arms' inner pivots and the steering rack.
        Box(statics, new Vector3(0, g.R - 0.02f, g.FrontZ), new Vector3(2 * g.RailX + 0.1f, 0.14f, 0.22f), Dark);
        foreach (int s in new[] { -1, 1 })
            Box(statics, new Vector3(s * g.RailX, (g.R + g.RailBottom) * 0.5f, g.FrontZ), new Vector3(0.14f, g.RailBottom - g.R + 0.1f, 0.2f), Dark);
        var knuckles = Knuckles(gear, g, wheels, mat, dragLinkArm: false);

        // Rack behind the cross member, sliding with the steer; tie rods from its ends to the steering arms.
        var rack = Child(gear, "steering rack", new Vector3(0, g.R - 0.08f, g.FrontZ - 0.3f));
        var rackMesh = new MeshData();
        Cyl(rackMesh, Vector3.Zero, 0.05f, 2 * g.RailX - 0.1f, MeshAxis.X, Dark, 10);
        Renderer(rack, rackMesh.ToMesh("steering rack"), mat);
        var slide = rack.AddComponent<MoveBySteerAngle>();
        slide.WheelCollider = wheels[0];
        slide.Direction = new Direction(Direction.EnumDirection.Left, new Vector3(-0.3f * MathEx.Deg2Rad, 0, 0));
        slide.Mulriplier = 1f;
        for (int i = 0; i < 2; i++)
        {
            float s = i == 0 ? -1 : 1;
            var from = Child(rack.Transform, "rack end", new Vector3(s * (g.RailX - 0.05f), 0, 0)).Transform;
            Aimer(from, "tie rod", Vector3.Zero, knuckles[i], new Vector3(-s * (g.KingPin + 0.06f), -0.08f, -0.3f), 0.022f, Linkage, mat);
        }

        // Each wheel on a wishbone whose outer joint follows its arc as the wheel rises and falls, and a
        // coil-over from a tower on the rail down to the joint.
        for (int i = 0; i < 2; i++)
        {
            float s = i == 0 ? -1 : 1;
            var w = wheels[i];
            float arm = g.Track - g.KingPin - g.RailX;
            float rest = w.Transform.LocalPosition.Y - g.R;
            var joint = Child(w.Transform, "ball joint", new Vector3(-s * g.KingPin, -rest, 0));
            var jm = new MeshData();
            Sphere(jm, Vector3.Zero, 0.06f, Dark);
            Renderer(joint, jm.ToMesh("ball joint"), mat);
            var arc = joint.AddComponent<ArcMoveFromWheelCollider>();
            arc.WheelCollider = w;
            arc.ArmLength = arm;
            arc.OffsetPosition = new Vector3(-(g.KingPin + arm), 0, 0);
            arc.Invertion = s < 0;
            arc.MaxLengthOnDistance = w.suspensionDistance > 0 ? -rest / w.suspensionDistance : 0f;

            var pivot = new Vector3(s * g.RailX, g.R, g.FrontZ);
            var wishbone = new MeshData();
            foreach (float dz in new[] { -0.2f, 0.2f })
                Tube(wishbone, new Vector3(dz, 0, 0), new Vector3(0, 0, -arm), 0.03f, Linkage, 6);
            var armObj = Child(gear, "lower arm", pivot);
            Renderer(armObj, wishbone.ToMesh("lower arm"), mat);
            var aim = armObj.AddComponent<LookAt>();
            aim.Direction = new Direction(Direction.EnumDirection.Back, -Vector3.UnitZ);
            aim.Target = joint.Transform;

            var tower = new Vector3(s * (g.RailX + 0.06f), g.D.FrameY + 0.1f, g.FrontZ + 0.12f);
            Box(statics, tower + new Vector3(0, 0.05f, 0), new Vector3(0.16f, 0.12f, 0.16f), Dark);
            Aimer(gear, "coil-over", tower, joint.Transform, new Vector3(0, 0.06f, 0.1f), 0.05f, Shock, mat, coil: true);
        }
        return null;
    }

    /// <summary>Hubs following the front wheels and knuckles steering with them; returns the knuckles, left first.</summary>
    private static Transform[] Knuckles(Transform gear, Geometry g, IReadOnlyList<WheelCollider> wheels, Material mat, bool dragLinkArm)
    {
        var knuckles = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            float s = i == 0 ? -1 : 1, inb = -s;
            var hub = Child(gear, i == 0 ? "hub FL" : "hub FR", new Vector3(s * g.Track, g.R, g.FrontZ));
            var follow = hub.AddComponent<WorldPosFromWheelCollider>();
            follow.WheelCollider = wheels[i];
            follow.SetPosition = true;

            var knuckle = Child(hub.Transform, "knuckle", Vector3.Zero);
            var steer = knuckle.AddComponent<SetRotationBySteerAngle>();
            steer.WheelCollider = wheels[i];
            steer.AxisRotate = Mechanism.Axis.Y;
            var m = new MeshData();
            Cyl(m, new Vector3(inb * g.KingPin, 0, 0), 0.055f, 0.34f, MeshAxis.Y, Steel, 10);
            Cyl(m, new Vector3(inb * (g.W * 0.5f + 0.02f) * 0.5f, 0, 0), g.R * 0.4f, g.W * 0.5f, MeshAxis.X, Dark, 10);
            Tube(m, new Vector3(inb * g.KingPin, -0.08f, 0), new Vector3(inb * (g.KingPin + 0.06f), -0.08f, -0.3f), 0.028f, Steel, 6);
            if (dragLinkArm && i == 1)
                Tube(m, new Vector3(inb * g.KingPin, 0.14f, 0), new Vector3(inb * (g.KingPin + 0.05f), 0.14f, 0.25f), 0.028f, Steel, 6);
            Cyl(m, new Vector3(inb * (g.KingPin - 0.02f), 0.12f, -0.14f), 0.07f, 0.12f, MeshAxis.Z, Dark, 10);
            Renderer(knuckle, m.ToMesh("knuckle"), mat);
            knuckles[i] = knuckle.Transform;
        }
        return knuckles;
    }

    private static Transform RearAxle(Transform gear, Geometry g, WheelCollider left, WheelCollider right, float z, int index, Material mat, MeshData statics)
    {
        var axle = Child(gear, "rear axle " + (index + 1), new Vector3(0, g.R, z)).Transform;
        var m = new MeshData();
        float half = g.Track - g.W * 0.5f - 0.04f;
        Cyl(m, Vector3.Zero, g.TubeRadius, 2 * half, MeshAxis.X, Dark, 12);
        Sphere(m, Vector3.Zero, 0.22f + g.R * 0.1f, Dark, 5, 9);
        Cone(m, new Vector3(0, 0.02f, 0.25f), 0.12f, 0.08f, 0.2f, MeshAxis.Z, Dark, 10);
        Cyl(m, new Vector3(0, 0, -0.2f), 0.1f, 0.12f, MeshAxis.Z, Dark, 10);
        Renderer(axle.SceneObject, m.ToMesh("rear axle"), mat);
        Child(axle, "pinion", new Vector3(0, 0.02f, 0.4f));
        Child(axle, "through shaft", new Vector3(0, 0.02f, -0.28f));

        // Brake drums at the ends, spun by the axle with the wheels.
        var drums = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            float s = i == 0 ? -1 : 1;
            drums[i] = Child(axle, "drum", new Vector3(s * (half - 0.05f), 0, 0)).Transform;
            var dm = new MeshData();
            Cyl(dm, Vector3.Zero, g.R * 0.42f, 0.14f, MeshAxis.X, Steel, 10);
            for (int k = 0; k < 4; k++)
            {
                float ang = k * MathF.PI / 2;
                Box(dm, new Vector3(0, MathF.Sin(ang), MathF.Cos(ang)) * g.R * 0.3f, new Vector3(0.16f, 0.05f, 0.05f), Dark);
            }
            Renderer(drums[i].SceneObject, dm.ToMesh("drum"), mat);
        }
        var a = axle.SceneObject.AddComponent<Axle>();
        a.LeftWheelCollider = left;
        a.RightWheelCollider = right;
        a.LeftWheelView = drums[0];
        a.RightWheelView = drums[1];

        bool tandem = g.D.TandemSpacing > 0;
        LeafPair(gear, g, axle, z, LeafLength(g, tandem), mat, statics, g.RailX);
        foreach (int s in new[] { -1, 1 })
        {
            Aimer(gear, "shock absorber", new Vector3(s * (g.RailX + 0.13f), g.D.FrameY - 0.05f, z + 0.32f), axle,
                new Vector3(s * (g.RailX + 0.13f), 0.04f, 0.1f), 0.045f, Shock, mat);
            Box(statics, new Vector3(s * (g.RailX + 0.12f), g.D.FrameY - 0.02f, z + 0.32f), new Vector3(0.1f, 0.12f, 0.1f), Dark);

            // Brake chamber held at the axle from the frame's side of the tree.
            var chamber = Child(gear, "brake chamber", Vector3.Zero);
            chamber.SetActive(false);
            var cm = new MeshData();
            Cyl(cm, Vector3.Zero, 0.08f, 0.13f, MeshAxis.Z, Dark, 10);
            Renderer(chamber, cm.ToMesh("brake chamber"), mat);
            var hold = chamber.AddComponent<Mechanism.SetPosition>();
            hold.TargetTransform = axle;
            hold.OffsetPosition = new Vector3(s * (half - 0.25f), 0.08f, -0.17f);
            chamber.Transform.LocalPosition = new Vector3(s * (half - 0.25f), g.R + 0.08f, z - 0.17f);
            chamber.SetActive(true);
        }
        return axle;
    }

    private static float LeafLength(Geometry g, bool tandem)
    {
        float length = 1.2f + 0.3f * g.R;
        return tandem ? MathF.Min(length, g.D.TandemSpacing - 0.15f) : length;
    }

    /// <summary>Two leaf packs hung under the rails by hangers, their middles on seats on the axle.</summary>
    private static void LeafPair(Transform gear, Geometry g, Transform axle, float z, float length, Material mat, MeshData statics, float x)
    {
        float seatY = g.TubeRadius;
        float pack = LeafThickness * Leaves;
        // As much arch as the room between the axle and the rails allows.
        float sag = Math.Clamp(g.RailBottom - 0.03f - (g.R + seatY) - pack, 0.02f, 0.16f);
        float eyeY = g.R + seatY + sag + pack;
        var leaf = MechanismScene.LeafPack(length, 0.08f, sag, 8, Spring);
        foreach (int s in new[] { -1, 1 })
        {
            var seat = Child(axle, "spring seat", new Vector3(s * x, seatY, 0));
            var holder = Child(gear, "leaf spring", new Vector3(s * x, eyeY, z));
            Renderer(holder, leaf, mat);
            var sheet = holder.AddComponent<SpringSheet>();
            sheet.TargetTransform = seat.Transform;
            sheet.UpdateStartPosition();
            float hanger = g.RailBottom + 0.02f - eyeY;
            foreach (float dz in new[] { -length * 0.5f, length * 0.5f })
            {
                if (hanger > 0.01f) Box(statics, new Vector3(s * x, eyeY + hanger * 0.5f, z + dz), new Vector3(0.1f, hanger, 0.07f), Dark);
                Cyl(statics, new Vector3(s * x, eyeY - 0.01f, z + dz), 0.035f, 0.11f, MeshAxis.X, Dark, 8);
            }
            // U-bolts clamping the pack to the seat.
            var clamp = new MeshData();
            Box(clamp, new Vector3(0, pack * 0.5f + 0.02f, 0), new Vector3(0.14f, 0.04f, 0.16f), Dark);
            Renderer(seat, clamp.ToMesh("spring clamp"), mat);
        }
    }

    private static void DriveShaft(Transform parent, string name, Vector3 localStart, WheelCollider wheel, Transform pinion, Material mat)
    {
        var shaft = Child(parent, name, localStart);
        float length = Vector3.Distance(shaft.Transform.Position, pinion.Position);
        var m = new MeshData();
        Cyl(m, new Vector3(0, 0, length * 0.5f), 0.05f, length - 0.1f, MeshAxis.Z, Shaft, 8);
        foreach (float at in new[] { 0.04f, length - 0.04f })
            Box(m, new Vector3(0, 0, at), new Vector3(0.17f, 0.04f, 0.05f), Dark);
        Renderer(shaft, m.ToMesh(name), mat);
        // Aim first so the part starts along its shaft line; the spin is kept about the shaft's own axis.
        shaft.Transform.LookAt(pinion.Position, Vector3.UnitY);
        var spin = shaft.AddComponent<SetRotationByRPM>();
        spin.WheelCollider = wheel;
        spin.AxisRotate = Mechanism.Axis.Z;
        spin.RotationMultiplier = 6f * AxleRatio;
        spin.TargetTransform = pinion;
    }

    private static void Panhard(Transform gear, Geometry g, Transform axle, Material mat, MeshData statics)
    {
        var from = new Vector3(-g.RailX, g.R + 0.16f, axle.LocalPosition.Z - 0.3f);
        Box(statics, new Vector3(-g.RailX, (from.Y + g.D.FrameY) * 0.5f, from.Z), new Vector3(0.08f, g.D.FrameY - from.Y + 0.05f, 0.1f), Dark);
        var rod = Child(gear, "panhard rod", from);
        var target = new Vector3(g.RailX + 0.2f, 0.08f, -0.3f);
        var m = new MeshData();
        float length = Vector3.Distance(from, axle.LocalPosition + target);
        Cyl(m, new Vector3(0, 0, length * 0.5f), 0.03f, length, MeshAxis.Z, Linkage, 8);
        Renderer(rod, m.ToMesh("panhard rod"), mat);
        var bush = Child(gear, "panhard bushing", axle.LocalPosition + target);
        var bm = new MeshData();
        Sphere(bm, Vector3.Zero, 0.055f, Dark);
        Renderer(bush, bm.ToMesh("bushing"), mat);
        var tilt = rod.AddComponent<LookAtOneAxis>();
        tilt.TargetTransform = axle;
        tilt.OffsetPosition = target;
        tilt.TransformClingingToTarget = bush.Transform;
    }

    /// <summary>A rod or damper from <paramref name="from"/> aimed (and stretched) at a point on <paramref name="target"/>.</summary>
    private static void Aimer(Transform parent, string name, Vector3 from, Transform target, Vector3 offset, float radius, Color color, Material mat, bool coil = false)
    {
        var o = Child(parent, name, from);
        float length = Vector3.Distance(o.Transform.Position, target.TransformPoint(offset));
        // Built along −z and turned round under its pivot (a facing the pivot sets whatever the truck's heading).
        var m = new MeshData();
        if (coil)
        {
            Cyl(m, new Vector3(0, 0, -length * 0.5f), radius * 0.45f, length, MeshAxis.Z, Steel, 8);
            for (float t = 0.12f; t < length * 0.7f; t += 0.05f)
                Cyl(m, new Vector3(0, 0, -t), radius * 1.6f, 0.02f, MeshAxis.Z, color, 7);
        }
        else
        {
            Cyl(m, new Vector3(0, 0, -length * 0.3f), radius, length * 0.6f, MeshAxis.Z, color, 8);
            Cyl(m, new Vector3(0, 0, -length * 0.75f), radius * 0.55f, length * 0.5f, MeshAxis.Z, Steel, 8);
        }
        Renderer(o, m.ToMesh(name), mat);
        var aim = o.AddComponent<LookAt>();
        aim.Direction = new Direction(Direction.EnumDirection.Back, -Vector3.UnitZ);
        aim.Target = target;
        aim.Offset = offset;
        aim.WithChangeScale = true;
    }

    /// <summary>A small ball collider at the bottom of an axle housing that digs with its axle's wheel when it drags in mud.</summary>
    private static void Housing(Transform gear, Geometry g, Transform axle, WheelCollider wheel)
    {
        // A little inside the housing's drawn bottom, so only real dragging touches.
        float r = 0.1f;
        float bottom = g.R - (0.22f + g.R * 0.1f) + 0.05f;
        var o = Child(gear, "axle housing", new Vector3(0, bottom + r, axle.LocalPosition.Z));
        o.Layer = Missions.TrailerHitch.TruckBodyLayer;
        o.AddComponent<SphereCollider>().Radius = r;
        var dig = o.AddComponent<bodyterrain>();
        var area = Child(o.Transform, "area", new Vector3(0, -r, 0));
        dig.area = area.Transform;
        dig.fwheel = wheel.GetComponent<terraindeform>();
    }

    private static void Renderer(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }

    private static SceneObject Child(Transform parent, string name, Vector3 local)
    {
        var o = new SceneObject(name) { Tag = parent.SceneObject.Tag, Layer = parent.SceneObject.Layer };
        o.Transform.SetParent(parent, worldPositionStays: false);
        o.Transform.LocalPosition = local;
        return o;
    }
}
