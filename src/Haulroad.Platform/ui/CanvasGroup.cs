using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>Opacity and interaction switches for an element and everything under it.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1;

    /// <summary>0 (invisible) .. 1 (opaque); multiplies with the groups above.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    /// <summary>When false, widgets under this group ignore the pointer and keyboard.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through this group to what lies beneath.</summary>
    public bool BlocksPointer { get; set; } = true;
}
