using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>Base of every interface component: gives it the element rectangle it lives on.</summary>
public abstract class UiBehaviour : Component
{
    private RectTransform? _rect;

    /// <summary>The element's rectangle; added to the object when it has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect != null && !_rect.IsDestroyed && _rect.SceneObject == SceneObject) return _rect;
            _rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>Whether the pointer can land on this element (the topmost such element under a pointer is hit).</summary>
    public virtual bool IsPointerTarget => true;

    /// <summary>Whether a screen point hits this element; rectangular by default.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    public override void OnCloned() => _rect = null;
}
