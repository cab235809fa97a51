using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>
/// A perspective camera looking along its object's +Z with +Y up. One camera draws the frame: see
/// <see cref="RenderWorld.ActiveCamera"/>. Screen points have their origin at the top-left, in pixels.
/// </summary>
public sealed class Camera : Component
{
    private float _fov = 60f, _near = 0.3f, _far = 1000f;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView
    {
        get => _fov;
        set => _fov = Math.Clamp(value, 1f, 179f);
    }

    public float NearClipPlane
    {
        get => _near;
        set => _near = MathF.Max(0.001f, value);
    }

    public float FarClipPlane
    {
        get => _far;
        set => _far = MathF.Max(_near * 1.001f, value);
    }

    public CameraClear ClearFlags { get; set; } = CameraClear.Sky;

    public Color BackgroundColor { get; set; } = new(0.45f, 0.6f, 0.8f);

    /// <summary>Among enabled cameras the highest depth draws.</summary>
    public int Depth { get; set; }

    internal long EnabledOrder { get; set; }

    /// <summary>The camera drawing the active scene of <paramref name="engine"/>, if any.</summary>
    public static Camera? Main(Engine engine) => RenderWorld.Of(engine.ActiveScene).ActiveCamera;

    public override void OnEnable() => RenderWorld.Of(Scene!).Add(this);

    public override void OnDisable()
    {
        if (Scene != null) RenderWorld.Of(Scene).Remove(this);
    }

    /// <summary>World to view space (row vectors): view +X right, +Y up, +Z forward; scale ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rot = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            var world = rot with { M41 = Transform.Position.X, M42 = Transform.Position.Y, M43 = Transform.Position.Z };
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>World to view space from the pose drawn this frame (see <see cref="Transform.DrawnPosition"/>).</summary>
    public Matrix4x4 DrawnViewMatrix
    {
        get
        {
            var (p, q) = Transform.ToDrawn(Transform.Position, Transform.Rotation);
            var world = Matrix4x4.CreateFromQuaternion(q) with { M41 = p.X, M42 = p.Y, M43 = p.Z };
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// View to clip space (row vectors) in the engine's left-handed frame: visible depth maps to
    /// clip z/w in -1..1 with +Z forward.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
        float n = NearClipPlane, fa = FarClipPlane;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (fa - n), 1,
            0, 0, -2 * fa * n / (fa - n), 0);
    }

    /// <summary>
    /// A world point on screen: x, y in pixels from the top-left, z the distance in front of the
    /// camera in metres (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1), ProjectionMatrix(screenSize.X / screenSize.Y));
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx * 0.5f + 0.5f) * screenSize.X, (0.5f - ny * 0.5f) * screenSize.Y, v.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the top-left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        float aspect = screenSize.X / screenSize.Y;
        float t = MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
        float nx = screen.X / screenSize.X * 2 - 1, ny = 1 - screen.Y / screenSize.Y * 2;
        var local = Vector3.Normalize(new Vector3(nx * t * aspect, ny * t, 1));
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }

    /// <summary>The six planes bounding what this camera sees at <paramref name="aspect"/>.</summary>
    public Frustum GetFrustum(float aspect) => Frustum.FromViewProjection(ViewMatrix * ProjectionMatrix(aspect));
}
