using System.Numerics;
using Haulroad.Platform;
using Xunit;

namespace Haulroad.Tests.Game.Mechanism;

/// <summary>A running scene with free wheel colliders (no body: the pose hangs at full suspension travel).</summary>
internal sealed class MechanismFixture
{
    public const float Dt = 0.02f;

    public Engine Engine { get; }
    public Scene Scene { get; }
    public MemoryLogSink Log { get; }

    public MechanismFixture()
    {
        (Engine, Scene) = TestEngine.Create();
        Log = new MemoryLogSink(Engine.Log);
    }

    /// <summary>One frame: a physics step, the updates, then the after-frame updates.</summary>
    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) Engine.Tick(Dt);
    }

    public SceneObject Object(string name, Vector3 position, Quaternion? rotation = null, Transform? parent = null)
    {
        var o = Scene.CreateObject(name, parent);
        if (parent == null) o.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        else o.Transform.SetLocalPositionAndRotation(position, rotation ?? Quaternion.Identity);
        return o;
    }

    /// <summary>A wheel whose centre sits at <paramref name="centre"/> in world space (zero travel).</summary>
    public WheelCollider Wheel(Vector3 centre, Transform? parent = null, string name = "Wheel")
    {
        var w = Object(name, centre, null, parent).AddComponent<WheelCollider>();
        w.suspensionDistance = 0f;
        return w;
    }

    /// <summary>Sets the wheel's spin so that it reads <paramref name="rpm"/>.</summary>
    public static void SetRpm(WheelCollider w, float rpm) => w.Omega = rpm * 2f * MathF.PI / 60f;

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(MathEx.Angle(expected, actual) <= degrees, $"expected {expected}, got {actual} ({MathEx.Angle(expected, actual)}°)");
}
