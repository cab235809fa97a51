/*
 * Checks what Scene.Instantiate does with the fields of a component it copies. A small truck tree
 * is built outside the scene, its Rig is pointed at objects inside and outside that tree, and the
 * tree is wrapped in a Template. The copy must then refer to its own wheels and parts, share the
 * outside object, and own fresh arrays, while the template keeps its old references.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform;

public class InstantiateTests
{
    private sealed class Rig : Component
    {
        public Transform? wheel;
        public Rig? self;
        public Transform[] wheels = Array.Empty<Transform>();
        public List<SceneObject> parts = new();
        public SceneObject? outside;
        public float[] tuning = { 1, 2 };
    }

    [Fact]
    public void Copies_repoint_references_inside_the_tree_and_keep_those_outside()
    {
        var (_, scene) = TestEngine.Create();
        var outside = scene.CreateObject("world");
        var root = new SceneObject("truck");
        var w0 = new SceneObject("w0");
        var w1 = new SceneObject("w1");
        w0.Transform.SetParent(root.Transform, false);
        w1.Transform.SetParent(root.Transform, false);
        w1.Transform.LocalPosition = new Vector3(1, 0, 0);
        var rig = root.AddComponent<Rig>();
        rig.wheel = w0.Transform;
        rig.self = rig;
        rig.wheels = new[] { w0.Transform, w1.Transform };
        // Mixes an inside and an outside object, so the copy has to decide for each list element
        // rather than for the list as a whole.
        rig.parts = new List<SceneObject> { w1, outside };
        rig.outside = outside;
        var template = new Template(root);

        var copy = scene.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var r = copy.GetComponent<Rig>()!;
        Assert.NotSame(rig, r);
        Assert.Same(r, r.self);
        Assert.Same(copy.Transform.GetChild(0), r.wheel);
        Assert.Equal(new[] { copy.Transform.GetChild(0), copy.Transform.GetChild(1) }, r.wheels);
        Assert.NotSame(rig.wheels, r.wheels);
        Assert.Same(copy.Transform.GetChild(1).SceneObject, r.parts[0]);
        Assert.Same(outside, r.parts[1]);
        Assert.Same(outside, r.outside);
        Assert.NotSame(rig.tuning, r.tuning);
        // The copied root stands at (5, 0, 0) unrotated and w1 keeps its local (1, 0, 0), which
        // gives (6, 0, 0).
        TransformTests.AssertNear(new Vector3(6, 0, 0), copy.Transform.GetChild(1).Position);

        // The template itself never runs and is untouched.
        Assert.Null(root.Scene);
        Assert.Same(rig, rig.self);
        Assert.False(rig.IsActiveAndEnabled);
        Assert.True(r.IsActiveAndEnabled);
    }
}
