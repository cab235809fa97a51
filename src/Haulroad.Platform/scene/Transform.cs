using System.Numerics;

namespace Haulroad.Platform.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world pose derived
/// on demand and cached until something above or at this node moves.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private bool _dirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Moves this transform to <paramref name="index"/> among its parent's children (drawing order of widgets).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local Euler angles in degrees, read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees, read back in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>The product of the scales down the chain; exact only without skew.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    /// <summary>Row-vector matrix (v * M) from local to world space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathEx.LookRotation(value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathEx.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = MathEx.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>The poses of the last two physics steps, on objects that move once per step; null elsewhere.</summary>
    public StepPoses? StepPoses { get; private set; }

    /// <summary>Starts keeping <see cref="StepPoses"/> for this node (rigid bodies do so on their own).</summary>
    public StepPoses TrackSteps() => StepPoses ??= new StepPoses();

    internal void StopTrackingSteps() => StepPoses = null;

    /// <summary>
    /// Makes this node draw as if it were fixed to <paramref name="anchor"/> between physics steps, for a
    /// node that follows a body without being below it; null goes back to the node's own ancestors.
    /// </summary>
    public void DrawWith(Transform? anchor) => _drawAnchor = anchor == this ? null : anchor;

    private Transform? _drawAnchor;

    /// <summary>
    /// Has this node, and everything below it, drawn turned about the node's own X axis by what
    /// <paramref name="source"/> gives each frame (a wheel's model rolling between steps); null stops it.
    /// </summary>
    public void DrawTurnedBy(IDrawnTurn? source) => _drawnTurn = source;

    private IDrawnTurn? _drawnTurn;

    /// <summary>
    /// The world matrix to draw with this frame: <see cref="LocalToWorld"/> carried along with the nearest
    /// node at or above this one (or its <see cref="DrawWith"/> anchor) that keeps step poses, from that
    /// node's latest step pose to its pose blended between its last two steps. Transforms, physics and
    /// game rules never see it.
    /// </summary>
    public Matrix4x4 DrawnLocalToWorld
    {
        get
        {
            var m = LocalToWorld;
            TurnAsDrawn(ref m);
            if (!DrawnShift(out var from, out var fromRot, out var to, out var toRot)) return m;
            var shift = Quaternion.Normalize(toRot * Quaternion.Conjugate(fromRot));
            return m * Matrix4x4.CreateTranslation(-from) * Matrix4x4.CreateFromQuaternion(shift) * Matrix4x4.CreateTranslation(to);
        }
    }

    /// <summary>The drawn turn of the nearest node at or above this one, up to its step-pose anchor, that has one.</summary>
    private void TurnAsDrawn(ref Matrix4x4 m)
    {
        for (var a = this; a != null && a.StepPoses == null; a = a._parent)
        {
            if (a._drawnTurn == null) continue;
            float turn = a._drawnTurn.DrawnTurn;
            if (turn == 0) return;
            var pivot = a.Position;
            m = m * Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateFromAxisAngle(a.Right, turn) * Matrix4x4.CreateTranslation(pivot);
            return;
        }
    }

    /// <summary>The world position drawn this frame (see <see cref="DrawnLocalToWorld"/>).</summary>
    public Vector3 DrawnPosition => ToDrawn(Position, Rotation).position;

    /// <summary>The world rotation drawn this frame (see <see cref="DrawnLocalToWorld"/>).</summary>
    public Quaternion DrawnRotation => ToDrawn(Position, Rotation).rotation;

    /// <summary>
    /// Moves a world pose taken from this frame's transforms (a wheel's pose, a point on this object) to
    /// where it is drawn, carried along with this node's step-pose anchor.
    /// </summary>
    public (Vector3 position, Quaternion rotation) ToDrawn(Vector3 position, Quaternion rotation)
    {
        if (!DrawnShift(out var from, out var fromRot, out var to, out var toRot)) return (position, rotation);
        var shift = Quaternion.Normalize(toRot * Quaternion.Conjugate(fromRot));
        return (to + Vector3.Transform(position - from, shift), Quaternion.Normalize(shift * rotation));
    }

    /// <summary>
    /// The anchor's pose now and its drawn pose. False when there is no anchor, or when the anchor was
    /// moved since its latest step (a tow or reset): then it is drawn where it stands, not blended.
    /// </summary>
    private bool DrawnShift(out Vector3 from, out Quaternion fromRot, out Vector3 to, out Quaternion toRot)
    {
        from = to = default;
        fromRot = toRot = Quaternion.Identity;
        var a = _drawAnchor;
        if (a?.StepPoses == null)
        {
            a = this;
            while (a != null && a.StepPoses == null) a = a._parent;
        }
        var steps = a?.StepPoses;
        if (steps == null || steps.LatestStep < 0) return false;
        from = a!.Position;
        fromRot = a.Rotation;
        if (from != steps.LatestPosition || fromRot != steps.LatestRotation) return false;
        float fraction = a.SceneObject.Scene?.Engine.Time.StepFraction ?? 1f;
        (to, toRot) = steps.At(fraction);
        return to != from || toRot != fromRot;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent == null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
            MarkDirty();
        }
        else
        {
            Position = position;
            Rotation = rotation;
        }
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var d = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(Div(d.X, _lossyScale.X), Div(d.Y, _lossyScale.Y), Div(d.Z, _lossyScale.Z));
    }

    /// <summary>A direction rotated into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>A vector moved into world space with rotation and scale but no translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathEx.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathEx.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = MathEx.LookRotation(dir, up ?? Vector3.UnitY);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Moves this node under <paramref name="parent"/>; with <paramref name="worldPositionStays"/> it keeps its world pose.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");

        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;

        bool wasActive = SceneObject.ActiveInHierarchy;
        if (_parent != null) _parent._children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.SceneObject.Scene != SceneObject.Scene) SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else SceneObject.Scene?.AddRoot(SceneObject);

        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = pos;
                _localRotation = rot;
                _localScale = scale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        MarkDirty();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>The first descendant with this name; a path "a/b" walks child names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The first node with this name anywhere below, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>Links a freshly copied node under its copied parent, with no activation work.</summary>
    internal void SetParentRaw(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    internal void DetachFromParentSilently()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyFromParent();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _worldPosition = Vector3.Transform(_localPosition, _parent._localToWorld);
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _localToWorld = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                        Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null) _localToWorld *= _parent._localToWorld;
        _dirty = false;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
