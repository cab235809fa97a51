using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Driving;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// Breakable roadside props: a fence section, a crate and a barrel. Each template is a root object that
/// keeps the breaking sound (it stays active when the prop breaks, so the sound plays on) and a "Whole"
/// child with the prop's collider, model and <see cref="rigidobject"/>. The broken version is a template
/// of loose pieces with a <see cref="shatteredscript"/> and a <see cref="ShatterBurst"/>.
/// Place one with <c>scene.Instantiate(BreakableProps.Fence, position, rotation)</c>.
/// </summary>
public static class BreakableProps
{
    /// <summary>Seconds the broken pieces stay.</summary>
    public const float PieceLifetime = 6f;

    private static readonly Lazy<Material> Wood = new(() =>
    {
        var m = new Material("PropWood") { Color = new Color(0.55f, 0.38f, 0.22f) };
        m.SetFloat(LitInputs.Smoothness, 0.15f);
        return m;
    });

    private static readonly Lazy<Material> DarkWood = new(() =>
    {
        var m = new Material("PropDarkWood") { Color = new Color(0.36f, 0.24f, 0.13f) };
        m.SetFloat(LitInputs.Smoothness, 0.1f);
        return m;
    });

    private static readonly Lazy<Material> Hoop = new(() =>
    {
        var m = new Material("PropHoop") { Color = new Color(0.25f, 0.25f, 0.27f) };
        m.SetFloat(LitInputs.Smoothness, 0.5f);
        return m;
    });

    private static readonly Lazy<Template> s_fence = new(BuildFence);
    private static readonly Lazy<Template> s_crate = new(BuildCrate);
    private static readonly Lazy<Template> s_barrel = new(BuildBarrel);

    /// <summary>A 4 m wooden fence section along local X, standing on its origin; fixed in the ground.</summary>
    public static Template Fence => s_fence.Value;

    /// <summary>A 1.1 m wooden crate (60 kg) standing on its origin.</summary>
    public static Template Crate => s_crate.Value;

    /// <summary>A wooden barrel 0.95 m high (45 kg) standing on its origin.</summary>
    public static Template Barrel => s_barrel.Value;

    private static Template BuildFence()
    {
        var parts = new List<(Vector3 at, Vector3 size, Material m)>();
        foreach (float x in new[] { -1.9f, 0f, 1.9f }) parts.Add((new Vector3(x, 0.65f, 0), new Vector3(0.14f, 1.3f, 0.14f), DarkWood.Value));
        foreach (float y in new[] { 0.45f, 1.0f })
            foreach (float x in new[] { -0.95f, 0.95f })
                parts.Add((new Vector3(x, y, 0.09f), new Vector3(1.9f, 0.16f, 0.05f), Wood.Value));
        var broken = Broken("FenceBroken", parts, 6f);
        return Whole("Fence", parts, new Vector3(0, 0.65f, 0.04f), new Vector3(4f, 1.3f, 0.25f), mass: null, broken);
    }

    private static Template BuildCrate()
    {
        const float s = 1.1f, t = 0.09f, h = s / 2;
        var parts = new List<(Vector3 at, Vector3 size, Material m)>
        {
            (new Vector3(0, t / 2, 0), new Vector3(s, t, s), DarkWood.Value),
            (new Vector3(0, s - t / 2, 0), new Vector3(s, t, s), Wood.Value),
            (new Vector3(-h + t / 2, h, 0), new Vector3(t, s - 2 * t, s), Wood.Value),
            (new Vector3(h - t / 2, h, 0), new Vector3(t, s - 2 * t, s), Wood.Value),
            (new Vector3(0, h, -h + t / 2), new Vector3(s - 2 * t, s - 2 * t, t), Wood.Value),
            (new Vector3(0, h, h - t / 2), new Vector3(s - 2 * t, s - 2 * t, t), Wood.Value),
        };
        var broken = Broken("CrateBroken", parts, 10f);
        return Whole("Crate", parts, new Vector3(0, h, 0), new Vector3(s, s, s), mass: 60f, broken);
    }

    private static Template BuildBarrel()
    {
        const float r = 0.36f, height = 0.95f;
        var parts = new List<(Vector3 at, Vector3 size, Material m)>();
        const int staves = 8;
        float width = 2 * r * MathF.Sin(MathF.PI / staves) * 1.05f;
        for (int i = 0; i < staves; i++)
        {
            float a = i * MathF.Tau / staves;
            parts.Add((new Vector3(MathF.Cos(a) * r, height / 2, MathF.Sin(a) * r), new Vector3(width, height, 0.05f), i % 2 == 0 ? Wood.Value : DarkWood.Value));
        }
        var broken = Broken("BarrelBroken", parts, 5f, turnToCentre: true);
        var template = Whole("Barrel", parts, new Vector3(0, height / 2, 0), new Vector3(2 * r, height, 2 * r), mass: 45f, broken, turnToCentre: true);
        // Hoops on the whole barrel only, both in one mesh.
        var whole = template.Root.Transform.Find("Whole")!.SceneObject;
        var ring = MeshBuilder.Cylinder(r + 0.03f, 0.05f, 20, faceted: true);
        var hoops = Child(whole, "Hoops", Vector3.Zero).AddComponent<MeshRenderer>();
        hoops.Mesh = MeshBuilder.Combine(new[] { 0.18f, height - 0.18f }.Select(y => new MeshPart(ring, Matrix4x4.CreateTranslation(0, y, 0))), "BarrelHoops");
        hoops.SharedMaterial = Hoop.Value;
        return template;
    }

    private static Quaternion FacingCentre(Vector3 at) =>
        MathEx.LookRotation(Vector3.Normalize(new Vector3(at.X, 0, at.Z)));

    private static Template Whole(string name, List<(Vector3 at, Vector3 size, Material m)> parts, Vector3 boxCentre, Vector3 boxSize,
        float? mass, Template broken, bool turnToCentre = false)
    {
        var root = new SceneObject(name);
        var sound = root.AddComponent<AudioSource>();
        sound.Clip = GameSounds.WoodBreak;
        sound.Volume = 0.9f;
        var whole = Child(root, "Whole", Vector3.Zero);
        var box = whole.AddComponent<BoxCollider>();
        box.Size = boxSize;
        box.Center = boxCentre;
        if (mass is { } kg) whole.AddComponent<RigidBody>().Mass = kg;
        // The unbroken prop is one mesh per material: a draw each instead of one per part. The broken
        // pieces keep a mesh of their own, as they fly apart.
        foreach (var group in parts.GroupBy(p => p.m))
        {
            var placed = group.Select(p => new MeshPart(MeshBuilder.Box(p.size),
                (turnToCentre ? Matrix4x4.CreateFromQuaternion(FacingCentre(p.at)) : Matrix4x4.Identity) * Matrix4x4.CreateTranslation(p.at)));
            var mr = Child(whole, "Parts", Vector3.Zero).AddComponent<MeshRenderer>();
            mr.Mesh = MeshBuilder.Combine(placed, name + group.Key.Name);
            mr.SharedMaterial = group.Key;
        }
        var breaker = whole.AddComponent<rigidobject>();
        breaker.shatteredobject = broken;
        breaker.shatteredobjectscale = Vector3.One;
        breaker.woodbreak = sound;
        return new Template(root);
    }

    private static Template Broken(string name, List<(Vector3 at, Vector3 size, Material m)> parts, float pieceMass, bool turnToCentre = false)
    {
        var root = new SceneObject(name);
        foreach (var (at, size, m) in parts)
        {
            var piece = Child(root, "Piece", at);
            if (turnToCentre) piece.Transform.LocalRotation = FacingCentre(at);
            // Slightly smaller than the whole's parts, so neighbours start apart.
            piece.AddComponent<BoxCollider>().Size = Vector3.Max(size * 0.92f, new Vector3(0.03f));
            var rb = piece.AddComponent<RigidBody>();
            rb.Mass = pieceMass;
            rb.AngularDrag = 0.3f;
            var look = Child(piece, "Mesh", Vector3.Zero);
            var mr = look.AddComponent<MeshRenderer>();
            mr.Mesh = MeshBuilder.Box(size);
            mr.SharedMaterial = m;
        }
        root.AddComponent<shatteredscript>().lifetime = PieceLifetime;
        root.AddComponent<ShatterBurst>();
        return new Template(root);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        return o;
    }
}
