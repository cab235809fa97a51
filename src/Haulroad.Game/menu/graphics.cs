using Haulroad.Platform;

namespace Haulroad.Game.Menu;

/// <summary>Quality level, resolution scale, fog and the steering-control choice.</summary>
public sealed class graphics : Component
{
    public float factor;
    public SceneObject? steeringicon;
    public SceneObject? butticon;
    public Slider? textures;
    public Slider? resolution;
    public Toggle? fogbutt;

    public void setqualitylevels(float val) { }
    public void setresolution(float val) { }
    public void applysettings() { }
    public void fog(bool val) { }
    public void steering() { }
    public void button() { }
    public void setbutts() { }
}
