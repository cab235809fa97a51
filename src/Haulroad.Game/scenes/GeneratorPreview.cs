/*
 * Generates terrain at start or on request and rebuilds what is drawn from it. Start,
 * GenerateFromField and NextSeed each run the generator and then Refresh, which detaches the old
 * surfaces and gives every usable tile a new surface and renderer. The generator must be set
 * before Start, while orbit, seedField and info may be null and are then skipped.
 */
using System.Numerics;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>Runs the generator for the authoring scene and hooks every tile up to the terrain drawing.</summary>
public sealed class GeneratorPreview : Component
{
    public GenerateTerrain? generator;
    public GeneratorOrbit? orbit;
    public string? seed;
    public InputField? seedField;
    public TextLabel? info;

    /// <summary>
    /// Holds the surfaces made by the last Refresh, so the next Refresh or OnDestroy can detach
    /// them.
    /// </summary>
    private readonly List<GeneratedTerrainSurface> _surfaces = new();

    public override void Start()
    {
        var g = generator!;
        // The values are passed as functions, so each call reads the generator as it is then, not
        // as it was at start.
        Engine.State.Provide("terrainSeed", this, () => g.GetSeed());
        Engine.State.Provide("terrainTiles", this, () => g.Terrains?.Length ?? 0);
        Engine.State.Provide("terrainBuildings", this, () => CountPlaced(g, g.BuildingObjects));
        Engine.State.Provide("terrainCoverObjects", this, () => CountPlaced(g, g.CoverObjects));
        if (!string.IsNullOrWhiteSpace(seed)) g.Generate(seed);
        else g.Generate();
        Refresh();
    }

    public void GenerateFromField()
    {
        string text = seedField?.Text ?? "";
        if (string.IsNullOrWhiteSpace(text)) generator!.Generate();
        else generator!.Generate(text);
        Refresh();
    }

    public void NextSeed()
    {
        generator!.RandomOffsetSeed++;
        generator.Generate();
        Refresh();
    }

    public override void OnDestroy()
    {
        foreach (var s in _surfaces) s.Detach();
        _surfaces.Clear();
    }

    private void Refresh()
    {
        foreach (var s in _surfaces) s.Detach();
        _surfaces.Clear();
        var g = generator!;
        if (g.Terrains == null) return;
        foreach (var tile in g.Terrains)
        {
            if (tile.IsDestroyed || tile.TerrainData == null) continue;
            var surface = new GeneratedTerrainSurface(tile);
            _surfaces.Add(surface);
            var drawn = tile.SceneObject.AddComponent<TerrainRenderer>();
            drawn.Surface = surface;
            drawn.Layers = tile.TerrainData.TerrainLayers
                .Take(GeneratedTerrainSurface.MaxLayers)
                .Select(l => l.DiffuseTexture == null ? null : new TerrainDrawLayer(l.DiffuseTexture, l.TileSize.X))
                .OfType<TerrainDrawLayer>()
                .ToArray();
        }
        // The orbit scales with the whole terrain: an extent of 1000 gives a radius of 620 and a
        // height of 90 + 160 = 250.
        float extent = g.size * g.TerrainCount;
        if (orbit != null)
        {
            orbit.centre = Transform.Position + new Vector3(extent / 2, 0, extent / 2);
            orbit.radius = extent * 0.62f;
            orbit.height = 90f + extent * 0.16f;
        }
        string seedText = g.GetSeed();
        if (seedField != null) seedField.Text = seedText;
        if (info != null)
            info.Text = $"{g.Terrains.Length} tile(s), {CountPlaced(g, g.BuildingObjects)} buildings, {CountPlaced(g, g.CoverObjects)} cover objects, random seed {g.RandomOffsetSeed}";
    }

    private static int CountPlaced(GenerateTerrain g, Template[] kinds)
    {
        if (g.Terrains == null) return 0;
        // Placed objects are recognised by name among a tile's direct children, so one that is
        // renamed or nested deeper drops out of the count.
        var names = kinds.Select(k => k.Name).ToHashSet();
        return g.Terrains.Where(t => !t.IsDestroyed).Sum(t => t.Transform.Children.Count(c => names.Contains(c.SceneObject.Name)));
    }
}
