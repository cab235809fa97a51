using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>A part of a mesh: its own vertices (indices into the source mesh), triangles and bounds.</summary>
public sealed class MeshCluster
{
    /// <summary>For each vertex of the cluster, the source mesh's vertex it copies.</summary>
    public required int[] SourceVertices { get; init; }

    /// <summary>Triangles over the cluster's own vertices, in the source's winding.</summary>
    public required int[] Triangles { get; init; }

    /// <summary>Bounds in the mesh's local space.</summary>
    public required BoundingBox Bounds { get; init; }
}
