using Haulroad.Platform;

namespace Haulroad.Game.Level;

/// <summary>
/// Paints the level's truck at level start, so a level started on its own (not from the garage, which
/// paints the shared materials before it loads the level) still shows the selected truck's paint.
/// </summary>
public sealed class levelpaint : Component
{
    public levelmanager? manager;
    public Material? carpaint;
    public Material? wheelpaint;

    public override void Start()
    {
        var truck = manager?.spawnedcar?.GetComponent<cardata>();
        if (truck != null) TruckPaint.Apply(Engine.RequireService<SaveStore>(), truck, carpaint, wheelpaint);
    }
}
