/*
 * Shows each page whose toggle is on or whose list index equals the dropdown's value. Every change
 * event recomputes all pages from the widgets' current state, so the event's argument is not used.
 */
using System.Globalization;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>A menu whose pages are chosen by toggles or a dropdown; more than one page may be shown.</summary>
public sealed class GenericMenu : Component
{
    public sealed class MenuItem
    {
        public Toggle? toggle;
        public SceneObject? gameObject;
    }

    public List<MenuItem> items = new();
    public Dropdown? dropdown;

    public override void OnEnable()
    {
        foreach (var item in items) item.toggle?.OnValueChanged.AddListener(OnValueChanged);
        dropdown?.OnValueChanged.AddListener(OnValueChanged);
        UpdateMenuItems(false);
    }

    public override void OnDisable()
    {
        foreach (var item in items) item.toggle?.OnValueChanged.RemoveListener(OnValueChanged);
        dropdown?.OnValueChanged.RemoveListener(OnValueChanged);
    }

    public void OnValueChanged(bool value) => UpdateMenuItems(true);

    public void OnValueChanged(int value) => UpdateMenuItems(true);

    public void UpdateMenuItems(bool updateScroll)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // An entry without a page still takes up its index, which keeps later entries in line
            // with the dropdown's options.
            if (item.gameObject == null) continue;
            bool selected = (item.toggle != null && item.toggle.IsOn) || (dropdown != null && dropdown.Value == i);
            // After a user's change the scroll views under the menu return to the top; on enable
            // they keep their position.
            if (updateScroll && selected)
                foreach (var view in GetComponentsInChildren<ScrollView>(true)) view.VerticalNormalizedPosition = 1;
            if (item.gameObject.ActiveSelf != selected) item.gameObject.SetActive(selected);
        }
    }
}
