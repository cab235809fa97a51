namespace Haulroad.Platform.Scenes;

public sealed partial class Scene
{
    private readonly List<Terrain> _terrains = new();

    /// <summary>The most recently enabled terrain of this scene, or null.</summary>
    public Terrain? ActiveTerrain => _terrains.Count == 0 ? null : _terrains[^1];

    /// <summary>Every enabled terrain tile, oldest first.</summary>
    public IReadOnlyList<Terrain> ActiveTerrains => _terrains;

    internal void RegisterTerrain(Terrain t)
    {
        _terrains.Remove(t);
        _terrains.Add(t);
    }

    internal void UnregisterTerrain(Terrain t) => _terrains.Remove(t);
}
