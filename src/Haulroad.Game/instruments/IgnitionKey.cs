/*
 * Operates the vehicle's ignition input from three labels and colours the one matching the current
 * position. Presses and releases write the key position to the data bus, and UpdateKeyInput reads
 * it back before each integration step, so the highlight also follows changes made elsewhere.
 */
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>The ignition key: START, ACC ON and OFF labels; START springs back to ON on release.</summary>
public sealed class IgnitionKey : UiBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public VehicleBase? vehicle;
    public TextLabel? start;
    public TextLabel? accOn;
    public TextLabel? off;
    public Color normalColor = InstrumentColors.Hex("#999999");
    public Color highlightColor = Color.White;

    /// <summary>
    /// Kept so that OnDisable unsubscribes from the same vehicle that OnEnable used.
    /// </summary>
    private VehicleBase? _subscribed;

    public override void OnEnable()
    {
        if (vehicle == null) return;
        _subscribed = vehicle;
        vehicle.onBeforeIntegrationStep += UpdateKeyInput;
    }

    public override void OnDisable()
    {
        if (_subscribed != null) _subscribed.onBeforeIntegrationStep -= UpdateKeyInput;
        _subscribed = null;
    }

    /// <summary>
    /// Positions are 1 for start, 0 for on and -1 for off. Callers must check that vehicle is not
    /// null first.
    /// </summary>
    private int KeyPosition
    {
        get => vehicle!.data.Get(VehicleDataBus.InputChannel, 9);
        set => vehicle!.data.Set(VehicleDataBus.InputChannel, 9, value);
    }

    public void UpdateKeyInput()
    {
        if (vehicle == null) return;
        int key = KeyPosition;
        SetHighlight(start, key == 1);
        SetHighlight(accOn, key == 0);
        SetHighlight(off, key == -1);
    }

    public void StartPressed()
    {
        if (vehicle == null) return;
        int key = KeyPosition;
        // The key moves one position per press: from off the first press gives on, and a second
        // one is needed to start.
        if (key == 0) KeyPosition = 1;
        else if (key == -1) KeyPosition = 0;
    }

    public void AccOnPressed()
    {
        if (vehicle != null) KeyPosition = 0;
    }

    public void OffPressed()
    {
        if (vehicle != null) KeyPosition = -1;
    }

    public void ReleaseKey()
    {
        // Every release over this element arrives here, but only a key held at start moves; off
        // and on stay put.
        if (vehicle != null && KeyPosition == 1) KeyPosition = 0;
    }

    public void SetHighlight(TextLabel? label, bool highlight)
    {
        if (label != null) label.Color = highlight ? highlightColor : normalColor;
    }

    public void OnPointerDown(PointerEventData e)
    {
        var target = e.PressTarget;
        if (target == null) return;
        if (start != null && target == start.SceneObject) StartPressed();
        else if (accOn != null && target == accOn.SceneObject) AccOnPressed();
        else if (off != null && target == off.SceneObject) OffPressed();
    }

    public void OnPointerUp(PointerEventData e) => ReleaseKey();
}
