using System.Globalization;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>Hides its own object on a key or on a click on the close control.</summary>
public sealed class CloseOnKeyOrClick : UiBehaviour, IPointerClickHandler
{
    public SceneObject? closeItem;
    public Key closeKey = Key.Escape;

    public override void Update()
    {
        if (Engine.Input.GetKeyDown(closeKey)) SceneObject.SetActive(false);
    }

    public override void Start()
    {
        // The close control reports its own clicks; a plain element gets a catcher.
        if (closeItem == null || closeItem == SceneObject) return;
        var button = closeItem.GetComponent<Button>();
        if (button != null) button.OnClick.AddListener(Close);
        else (closeItem.GetComponent<CloseClickCatcher>() ?? closeItem.AddComponent<CloseClickCatcher>()).owner = this;
    }

    public void Close() => SceneObject.SetActive(false);

    public void OnPointerClick(PointerEventData e)
    {
        if (closeItem != null && e.PressTarget != null && IsUnder(e.PressTarget, closeItem)) Close();
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }
}
