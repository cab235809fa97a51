/*
 * Turns catalogue entries into scene object trees for trucks and trailers, returned as rigs that
 * hold direct references to the nodes made along the way. An index picks both the entry and its
 * lazily built model; the root is made first, then renderers, wheels and empty marker nodes are
 * hung under it. AddWheel and AddRenderer both go through Child, which sets tag, parent and local
 * pose. Each call makes new scene objects, while the meshes come from the static lazy fields, so
 * changing a mesh in one tree changes it in the others.
 */
using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;
using static Haulroad.Game.Content.ModelKit;

namespace Haulroad.Game.Content;

/// <summary>
/// Catalogue models and the object trees made from them. Models (and so meshes) are built once per
/// catalogue entry and shared by every tree; trees share the <see cref="VehicleMaterials"/> they are given.
/// </summary>
public static class VehicleContent
{
    /// <summary>
    /// Slots follow the order of TruckCatalogue.All, so one index is valid for both the entry and
    /// its model. Only the Lazy wrappers are made here; a model is built when its index is first
    /// asked for.
    /// </summary>
    private static readonly Lazy<TruckModel>[] s_trucks =
        TruckCatalogue.All.Select(t => new Lazy<TruckModel>(() => TruckModelBuilder.Build(t))).ToArray();
    private static readonly Lazy<TrailerModel>[] s_trailers =
        TrailerCatalogue.All.Select(t => new Lazy<TrailerModel>(() => TrailerModelBuilder.Build(t))).ToArray();
    private static readonly Lazy<Mesh[]> s_passengers = new(BuildPassengerMeshes);

    public static TruckModel TruckModel(int index) => s_trucks[index].Value;

    public static TrailerModel TrailerModel(int index) => s_trailers[index].Value;

    /// <summary>A new truck tree (outside every scene) for catalogue entry <paramref name="index"/>.</summary>
    public static TruckRig BuildTruck(int index, VehicleMaterials? materials = null)
    {
        var entry = TruckCatalogue.All[index];
        var model = TruckModel(index);
        var mats = materials ?? VehicleMaterials.Shared;
        // The tag has to be set before any child is added, because Child copies the parent's tag
        // at creation.
        var root = new SceneObject(entry.CarName) { Tag = "Player" };
        foreach (var part in model.Parts) AddRenderer(root, part.Name, part.Mesh, mats.For(part.Material));

        var brake = AddRenderer(root, "brakelights", model.BrakeLamps, mats.BrakeLamp);
        // Starts hidden; the rig's BrakeLights reference is there to switch it on.
        brake.SetActive(false);

        // Kept in the order of model.Wheels, so the same index finds a wheel's slot and its scene
        // object (0 is front left on a truck).
        var wheels = new SceneObject[model.Wheels.Count];
        for (int i = 0; i < wheels.Length; i++)
            wheels[i] = AddWheel(root, model.Wheels[i], model.Tyre, model.Rim, mats.Tyre, mats.WheelPaint);

        var steer = AddRenderer(root, "steering", model.SteeringWheel, mats.Trim);
        steer.Transform.SetLocalPositionAndRotation(model.SteeringWheelPose.Position, model.SteeringWheelPose.Rotation);

        var passengerMeshes = s_passengers.Value;
        var passengers = new SceneObject[model.PassengerSeats.Count];
        for (int i = 0; i < passengers.Length; i++)
        {
            // Meshes repeat when there are more seats than figures: with four meshes, seat 4 gets
            // mesh 0 again. The clothing colours are in the mesh, so all figures can use the trim
            // material.
            passengers[i] = AddRenderer(root, "passenger" + i, passengerMeshes[i % passengerMeshes.Length], mats.Trim);
            passengers[i].Transform.SetLocalPositionAndRotation(model.PassengerSeats[i].Position, model.PassengerSeats[i].Rotation);
            passengers[i].SetActive(false);
        }

        var hook = Child(root, "hook", new Pose(model.Hook.Center, Quaternion.Identity));
        // Replaces the "Player" tag inherited from the root, so the hook can be told from the rest
        // of the truck.
        hook.Tag = "hook";
        var trailspot = Child(root, "trailspot", model.TrailSpot);
        // Sits at the root's origin without rotation, so the camera poses below, given in the
        // truck's frame, can be used unchanged as local poses.
        var disables = Child(root, "disables", default(Pose) with { Rotation = Quaternion.Identity });
        var cab = Child(disables, "CabCamera", model.CabCamera);
        var chase = Child(disables, "ChaseCamera", new Pose(model.ChaseCameraOffset, MathEx.LookRotation(model.ChaseCameraTarget - model.ChaseCameraOffset)));
        var rear = Child(disables, "RearCamera", model.RearCamera);
        return new TruckRig
        {
            Root = root,
            Model = model,
            Entry = entry,
            Wheels = wheels,
            SteeringWheel = steer,
            BrakeLights = brake,
            Passengers = passengers,
            Hook = hook,
            TrailSpot = trailspot,
            Disables = disables,
            CabCamera = cab,
            ChaseCamera = chase,
            RearCamera = rear,
        };
    }

    /// <summary>A new trailer tree (outside every scene) for catalogue entry <paramref name="index"/>.</summary>
    public static TrailerRig BuildTrailer(int index, VehicleMaterials? materials = null)
    {
        var entry = TrailerCatalogue.All[index];
        var model = TrailerModel(index);
        var mats = materials ?? VehicleMaterials.Shared;
        var root = new SceneObject(entry.Name);
        foreach (var part in model.Parts) AddRenderer(root, part.Name, part.Mesh, mats.For(part.Material));
        // A model without a shield still gets an empty node, so the rig's Shield can be switched
        // on and off without a null check.
        var shield = model.Shield != null ? AddRenderer(root, "shield", model.Shield, mats.Trim) : Child(root, "shield", Pose.At(Vector3.Zero));

        // At least one wheel is required: the far copy's wheel shapes take their radius and width
        // from wheel 0. Rims use trim here, so the trucks' wheel paint does not reach trailers.
        var wheels = new SceneObject[model.Wheels.Count];
        for (int i = 0; i < wheels.Length; i++)
            wheels[i] = AddWheel(root, model.Wheels[i], model.Tyre, model.Rim, mats.Tyre, mats.Trim);

        // Load pieces get their own parent so that the far copy can leave them out by ancestry.
        // Merged into the trailer's copy, they would show from afar even while hidden.
        var goodsGroup = Child(root, "goods", Pose.At(Vector3.Zero));
        var goods = new SceneObject[model.LoadPieces.Count];
        for (int i = 0; i < goods.Length; i++)
        {
            var piece = model.LoadPieces[i];
            goods[i] = AddRenderer(goodsGroup, piece.Name, piece.Mesh, mats.Trim);
            goods[i].Transform.SetLocalPositionAndRotation(piece.Pose.Position, piece.Pose.Rotation);
            goods[i].SetActive(false);
        }
        // From afar one coarse copy of the trailer, and one of each load piece (shown with its piece).
        VehicleFarCopy.Add(root, root.GetComponentsInChildren<MeshRenderer>(true).Where(r => !r.Transform.IsChildOf(goodsGroup.Transform)),
            VehicleFarCopy.WheelStandIns(model.Tyre, model.Rim, model.Wheels[0].Radius, model.Wheels[0].Width));
        // Each piece owns its copy, which is merged in the piece's frame and so moves with it.
        // This has to follow the creation of the renderers, since only those already present are
        // collected.
        foreach (var piece in goods) VehicleFarCopy.Add(piece, piece.GetComponentsInChildren<MeshRenderer>(true));
        var trigger = Child(root, "hooktrigger", Pose.At(model.HookTrigger.Center));
        var dummy = Child(root, "dummy", model.Dummy);
        return new TrailerRig
        {
            Root = root,
            Model = model,
            Entry = entry,
            Wheels = wheels,
            Goods = goods,
            HookTrigger = trigger,
            Shield = shield,
            Dummy = dummy,
        };
    }

    /// <summary>
    /// The half turn goes on the tyre and rim, not on the returned pivot. The pivot's axes
    /// therefore match the root's on both sides, and the same steering or rolling rotation means
    /// the same thing left and right.
    /// </summary>
    private static SceneObject AddWheel(SceneObject root, WheelSlot slot, Mesh tyre, Mesh rim, Material tyreMat, Material rimMat)
    {
        var pivot = Child(root, "Wheel " + slot.Name, Pose.At(slot.Center));
        // The wheel meshes face out toward +x; left wheels are turned round so their face looks out too.
        var turn = slot.Left ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
        AddRenderer(pivot, "tyre", tyre, tyreMat).Transform.LocalRotation = turn;
        AddRenderer(pivot, "rim", rim, rimMat).Transform.LocalRotation = turn;
        return pivot;
    }

    private static SceneObject AddRenderer(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = Child(parent, name, Pose.At(Vector3.Zero));
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }

    private static SceneObject Child(SceneObject parent, string name, Pose pose)
    {
        var o = new SceneObject(name) { Tag = parent.Tag };
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // A default Pose has the quaternion (0, 0, 0, 0), which is not a rotation; it is taken as
        // identity.
        o.Transform.SetLocalPositionAndRotation(pose.Position, pose.Rotation == default ? Quaternion.Identity : pose.Rotation);
        return o;
    }

    /// <summary>Seated figures (origin at the seat point, facing +z) in a few clothing colours.</summary>
    private static Mesh[] BuildPassengerMeshes()
    {
        // Shirts and skins are paired by index and the shirts set the count, so a new shirt needs
        // a skin too.
        var shirts = new[] { Rgb(0.8f, 0.15f, 0.1f), Rgb(0.15f, 0.35f, 0.75f), Rgb(0.2f, 0.55f, 0.3f), Rgb(0.85f, 0.75f, 0.2f) };
        var skins = new[] { Rgb(0.55f, 0.38f, 0.26f), Rgb(0.72f, 0.52f, 0.38f), Rgb(0.45f, 0.3f, 0.2f), Rgb(0.62f, 0.45f, 0.32f) };
        var meshes = new Mesh[shirts.Length];
        for (int i = 0; i < meshes.Length; i++)
        {
            var d = new MeshData();
            var trousers = Rgb(0.15f, 0.15f, 0.2f);
            RBox(d, new Vector3(0, 0.38f, -0.05f), new Vector3(0.4f, 0.6f, 0.24f), 0.08f, shirts[i], 2);
            Sphere(d, new Vector3(0, 0.82f, 0), 0.12f, skins[i], 6, 10);
            // Dark cap of hair: slightly smaller than the head but 0.05 higher and 0.02 further
            // back, so it covers the crown (top at 0.985 against 0.94) and leaves the face
            // showing.
            Sphere(d, new Vector3(0, 0.87f, -0.02f), 0.115f, Rgb(0.08f, 0.06f, 0.05f), 5, 10);
            // Mirrors the limbs about x = 0. The shins reach down to y = -0.425, so a seat point
            // needs about that much room above the floor.
            foreach (int s in new[] { -1, 1 })
            {
                Box(d, new Vector3(s * 0.11f, 0.05f, 0.2f), new Vector3(0.15f, 0.15f, 0.45f), trousers);
                Box(d, new Vector3(s * 0.11f, -0.2f, 0.42f), new Vector3(0.13f, 0.45f, 0.13f), trousers);
                Tube(d, new Vector3(s * 0.24f, 0.6f, -0.05f), new Vector3(s * 0.26f, 0.35f, 0.25f), 0.05f, shirts[i], 6);
            }
            meshes[i] = d.ToMesh("passenger" + i);
        }
        return meshes;
    }
}
