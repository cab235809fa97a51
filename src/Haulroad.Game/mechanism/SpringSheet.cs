using System.Numerics;
using System.Runtime.InteropServices;
using Haulroad.Platform;

namespace Haulroad.Game.Mechanism;

/// <summary>
/// Bends a leaf spring's mesh so that its end nearest a moving target follows the target while its far
/// end stays put. The mesh is cut into slices along local Z; each slice takes a share of the target's
/// displacement that falls off linearly with the slice's distance from the target.
/// </summary>
public sealed class SpringSheet : Component
{
    public Transform? TargetTransform;

    /// <summary>Offset of the followed point from the target, in the target's axes.</summary>
    public Vector3 OffsetTargetPosition;

    /// <summary>Length of a slice along local Z.</summary>
    public float MaxZDistBetweenVertices = 0.1f;

    /// <summary>Rest position of the followed point in the spring's local space (captured by <see cref="UpdateStartPosition"/>).</summary>
    public Vector3 StartTargetPosition;

    /// <summary>The mesh's vertex positions, as currently deformed.</summary>
    public List<Vector3> Vertices = new();

    /// <summary>The renderer holding the spring's mesh.</summary>
    public MeshRenderer? MeshFilter;

    /// <summary>The slices, in ascending Z of their first vertex.</summary>
    public List<VerticesGroup> VerticesGroups = new();

    private Vector3[] _positions = Array.Empty<Vector3>();

    public Mesh? Mesh => MeshFilter?.Mesh;

    public Vector3 TargetPosition => TargetTransform!.TransformPoint(OffsetTargetPosition);

    public Vector3 TargetPositionInLocalSpace => Transform.InverseTransformPoint(TargetPosition);

    public Vector3 DiffTargetPosition => TargetPositionInLocalSpace - StartTargetPosition;

    public override void Start()
    {
        MeshFilter = GetComponent<MeshRenderer>();
        if (MeshFilter?.Mesh is not { } shared || TargetTransform == null) return;
        // Work on an instance of our own so that bending it changes no other object drawn with the same mesh.
        MeshFilter.Mesh = CopyOf(shared);
        InitGroupingVertices();
    }

    public override void OnCloned()
    {
        base.OnCloned();
        _positions = Array.Empty<Vector3>();
    }

    /// <summary>Takes the target's present position as the spring's rest position.</summary>
    public void UpdateStartPosition()
    {
        if (TargetTransform == null) return;
        StartTargetPosition = Transform.InverseTransformPoint(TargetTransform.Position + OffsetTargetPosition);
    }

    /// <summary>Cuts the mesh into slices along Z and gives every vertex to its nearest slice.</summary>
    public void InitGroupingVertices()
    {
        VerticesGroups.Clear();
        var mesh = Mesh;
        if (mesh == null) return;
        Vertices = new List<Vector3>(mesh.Vertices);
        _positions = new Vector3[mesh.Vertices.Length];

        // Stable sort by Z (index as the tie-break).
        var order = Enumerable.Range(0, Vertices.Count).OrderBy(i => Vertices[i].Z).ThenBy(i => i).ToList();
        var working = new LinkedList<Vector3>(order.Select(i => Vertices[i]));
        var slice = new List<Vector3>();
        while (working.Count > 0)
        {
            slice.Clear();
            float z0 = working.First!.Value.Z;
            float limit = z0 + MaxZDistBetweenVertices;
            // The first entry always starts the slice, whatever the slice length, so every pass makes progress.
            var node = working.First;
            while (node != null && (slice.Count == 0 || node.Value.Z < limit || MechanismMath.Approximately(node.Value.Z, limit)))
            {
                slice.Add(node.Value);
                var next = node.Next;
                working.Remove(node);
                node = next;
            }
            // Copies of a slice position just past the cut (a seam) leave with it.
            float sliceMaxZ = slice[^1].Z;
            while (node != null && node.Value.Z <= sliceMaxZ + 1e-5f)
            {
                var next = node.Next;
                foreach (var p in slice)
                    if (MechanismMath.SamePoint(p, node.Value))
                    {
                        working.Remove(node);
                        break;
                    }
                node = next;
            }
            VerticesGroups.Add(new VerticesGroup(mesh, slice));
        }

        CalculateProcentDeformation();

        for (int i = 0; i < Vertices.Count; i++)
        {
            var v = Vertices[i];
            VerticesGroup? nearest = null;
            float best = float.PositiveInfinity;
            foreach (var g in VerticesGroups)
            {
                float d = Vector3.DistanceSquared(g.StartCenterPoint, v);
                if (d < best)
                {
                    best = d;
                    nearest = g;
                }
            }
            nearest?.AddVertex(i, v);
        }
    }

    /// <summary>Each slice's distance to the followed point and its share of the followed point's displacement.</summary>
    public void CalculateProcentDeformation()
    {
        if (TargetTransform == null) return;
        var target = TargetPositionInLocalSpace;
        float m = 0f;
        foreach (var g in VerticesGroups)
        {
            g.DistanceToTargetPoint = Vector3.Distance(g.StartCenterPoint, target);
            m = MathF.Max(m, g.DistanceToTargetPoint);
        }
        // Every slice on the followed point leaves nothing to fall off over: the spring stays as modelled.
        foreach (var g in VerticesGroups)
            g.ProcentDeformstion = m > 0f ? 1f - g.DistanceToTargetPoint / m : 0f;
    }

    /// <summary>Moves every vertex by its slice's share of the followed point's displacement.</summary>
    public void UpdateMesh()
    {
        var mesh = Mesh;
        if (mesh == null || TargetTransform == null || Vertices.Count != mesh.Vertices.Length) return;
        var d = DiffTargetPosition;
        var verts = CollectionsMarshal.AsSpan(Vertices);
        foreach (var g in VerticesGroups)
        {
            var shift = d * g.ProcentDeformstion;
            var sum = Vector3.Zero;
            foreach (var (i, o) in g.VerticesCenterOffset)
            {
                var v = g.StartCenterPoint + o + shift;
                verts[i] = v;
                sum += v;
            }
            int n = g.VerticesCenterOffset.Count;
            g.CurrentCenterPoint = n > 0 ? sum / n : g.StartCenterPoint + shift;
        }
        if (_positions.Length != verts.Length) _positions = new Vector3[verts.Length];
        verts.CopyTo(_positions);
        mesh.Vertices = _positions;
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
    }

    public override void LateUpdate() => UpdateMesh();

    private static Mesh CopyOf(Mesh m)
    {
        var copy = new Mesh
        {
            Name = m.Name,
            Vertices = (Vector3[])m.Vertices.Clone(),
            Normals = (Vector3[])m.Normals.Clone(),
            Tangents = (Vector4[])m.Tangents.Clone(),
            UV = (Vector2[])m.UV.Clone(),
            Colors = (Color[])m.Colors.Clone(),
            Triangles = (int[])m.Triangles.Clone(),
        };
        copy.MarkChanged();
        return copy;
    }

    /// <summary>One slice of the spring: its member vertices and how far it follows the target.</summary>
    public sealed class VerticesGroup
    {
        /// <summary>Member vertex index → its rest offset from <see cref="StartCenterPoint"/>.</summary>
        public Dictionary<int, Vector3> VerticesCenterOffset = new();

        public Vector3 StartCenterPoint;
        public Vector3 CurrentCenterPoint;
        public float DistanceToTargetPoint;

        /// <summary>The slice's share of the target's displacement, 0 .. 1.</summary>
        public float ProcentDeformstion;

        /// <summary>A slice whose rest centre is the average of <paramref name="vertices"/>.</summary>
        public VerticesGroup(Mesh mesh, IReadOnlyList<Vector3> vertices)
        {
            ArgumentNullException.ThrowIfNull(mesh);
            var sum = Vector3.Zero;
            foreach (var v in vertices) sum += v;
            StartCenterPoint = vertices.Count > 0 ? sum / vertices.Count : Vector3.Zero;
            CurrentCenterPoint = StartCenterPoint;
        }

        public void AddVertex(int index, Vector3 vertex) => VerticesCenterOffset[index] = vertex - StartCenterPoint;
    }
}
