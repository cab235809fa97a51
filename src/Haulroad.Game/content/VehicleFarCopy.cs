using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>
/// The coarse copy of a whole vehicle seen from afar: every mesh under an owner (body, trim, wheels,
/// running gear) is merged per material in the owner's frame and simplified as one, drawn from
/// <see cref="Distance"/> out while the detailed meshes stop there.
/// </summary>
public static class VehicleFarCopy
{
    /// <summary>Metres at which a vehicle changes to its far copy (before the quality level's detail scale).</summary>
    public const float Distance = 70f;

    /// <summary>Size of the far copy simplifier's grid cells, metres.</summary>
    public const float CellSize = 0.6f;

    /// <summary>
    /// Adds the far copy of <paramref name="sources"/> under <paramref name="owner"/> and ends the sources'
    /// detailed drawing at <see cref="Distance"/>. <paramref name="standIns"/> gives meshes that go into the
    /// copy as a ready-made coarse shape instead (wheels: a grid coarse enough for the body flattens them).
    /// Returns the far copy's renderers.
    /// </summary>
    public static IReadOnlyList<MeshRenderer> Add(SceneObject owner, IEnumerable<MeshRenderer> sources, IReadOnlyDictionary<Mesh, Mesh>? standIns = null)
    {
        var toOwner = Matrix4x4.Invert(owner.Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        var byMaterial = new Dictionary<Material, MeshData>();
        var kept = new Dictionary<Material, MeshData>();
        var order = new List<Material>();
        foreach (var r in sources)
        {
            if (r.Mesh == null || r.SharedMaterial == null || r.FarFrom > 0) continue;
            if (!byMaterial.TryGetValue(r.SharedMaterial, out var data))
            {
                byMaterial[r.SharedMaterial] = data = new MeshData();
                kept[r.SharedMaterial] = new MeshData();
                order.Add(r.SharedMaterial);
            }
            if (standIns != null && standIns.TryGetValue(r.Mesh, out var standIn))
                kept[r.SharedMaterial].Append(standIn, r.Transform.LocalToWorld * toOwner);
            else
                data.Append(r.Mesh, r.Transform.LocalToWorld * toOwner);
            r.DetailDistance = r.DetailDistance > 0 ? MathF.Min(r.DetailDistance, Distance) : Distance;
            r.AutoFarCopy = false;
        }
        var made = new List<MeshRenderer>();
        foreach (var material in order)
        {
            var whole = byMaterial[material].ToMesh(owner.Name + " " + material.Name);
            // Few-triangle parts (glass, lamps) stay as they are.
            var coarse = whole.Triangles.Length / 3 > 200 ? MeshSimplifier.Simplify(whole, Cells(whole)) : whole;
            var far = kept[material];
            far.Append(coarse, Matrix4x4.Identity);
            if (far.VertexCount == 0) continue;
            var o = new SceneObject("far copy " + material.Name) { Tag = owner.Tag };
            o.Transform.SetParent(owner.Transform, worldPositionStays: false);
            var fr = o.AddComponent<MeshRenderer>();
            fr.Mesh = far.ToMesh(owner.Name + " far " + material.Name);
            fr.SharedMaterial = material;
            fr.CastShadows = false;
            fr.FarFrom = Distance;
            fr.AutoFarCopy = false;
            made.Add(fr);
        }
        return made;
    }

    /// <summary>Coarse wheels for <see cref="Add"/>: a ten-sided tyre and an eight-sided rim face standing just proud of its sidewalls.</summary>
    public static IReadOnlyDictionary<Mesh, Mesh> WheelStandIns(Mesh tyre, Mesh rim, float radius, float width) => new Dictionary<Mesh, Mesh>
    {
        [tyre] = MeshBuilder.Cylinder(radius, width, 10, Axis.X, caps: true, "far tyre"),
        [rim] = MeshBuilder.Cylinder(radius * 0.6f, width * 1.04f, 8, Axis.X, caps: true, "far rim"),
    };

    private static int Cells(Mesh mesh)
    {
        var size = mesh.Bounds.Size;
        return Math.Max(2, (int)MathF.Ceiling(MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / CellSize));
    }
}
