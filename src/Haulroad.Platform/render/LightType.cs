namespace Haulroad.Platform.Render;

public enum LightType
{
    /// <summary>Light from infinitely far away along the object's forward (+Z): the sun.</summary>
    Directional,
}
