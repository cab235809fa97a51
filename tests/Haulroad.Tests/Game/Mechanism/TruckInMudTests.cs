using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Driving;
using Haulroad.Game.Mechanism;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Mechanism;

/// <summary>The ground switch of the tyres and the digging axle housings, on a catalogue truck driven in the level's mud.</summary>
public class TruckInMudTests : IDisposable
{
    private readonly GameSceneRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Driven_into_the_levels_mud_the_tyres_switch_to_mud_and_every_axle_housing_is_set_to_dig()
    {
        var (scene, truck) = _rig.Level("Mammoth");
        var engine = _rig.Engine;
        var wheels = truck.GetComponent<carmotorscript>()!.wheels;
        var tyres = VehicleMaterials.Shared;

        // Set the truck down on dry ground beside a mud area, then in the mud, and drive on with the key.
        var mud = LevelContent.Default.Layout.MudAreas[0];
        var terrain = scene.ActiveTerrain!;
        void SetDown(Vector3 at)
        {
            float ground = terrain.SampleHeight(at) + terrain.Transform.Position.Y;
            truck.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
            truck.Transform.SetPositionAndRotation(new Vector3(at.X, ground + 0.3f, at.Z), mud.Rotation);
            engine.RunSeconds(3f, GameTime.FixedStep);
        }
        engine.Input.SetKey(Key.W, true);
        SetDown(mud.Center + Vector3.Transform(new Vector3(mud.Size.X * 0.5f + 12f, 0, 0), mud.Rotation));
        // The tyre material is shared by every truck of the process (other tests drive too), so each
        // wheel's switch is read where it is kept: the set-up it last wrote, on the shared tyre material.
        var deforms = wheels.Select(w => w.GetComponent<terraindeform>()!).ToArray();
        Assert.All(deforms, d =>
        {
            Assert.Same(tyres.Tyre, d.glob);
            Assert.True(d.change);
            Assert.Same(tyres.TyreMud, d.mudtexture);
            Assert.Same(tyres.TyreDust, d.terrintexture);
        });
        Assert.All(deforms, d => Assert.False(d.onmud || d.ismud));
        SetDown(mud.Center);
        Assert.Contains(deforms, d => d.onmud && d.ismud);

        // Every axle housing can dig: a ball on the truck's body at the housing's bottom, digging with its
        // axle's wheel in the level's terrain (the digging itself is the component's own, tested with it).
        var body = truck.GetComponent<RigidBody>()!;
        var housings = truck.GetComponentsInChildren<bodyterrain>();
        Assert.Equal(wheels.Length / 2 - 1 + 1, housings.Length);
        Assert.All(housings, h =>
        {
            Assert.Same(terrain, h.terr);
            Assert.Equal(terrain.TerrainData!.HeightmapResolution, h.hmWidth);
            Assert.Same(body, h.GetComponent<SphereCollider>()!.Body);
            Assert.Contains(h.fwheel, deforms);
            Assert.True(h.area!.Position.Y < h.Transform.Position.Y);
        });
    }
}
