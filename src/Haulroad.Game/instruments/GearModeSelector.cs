/*
 * Links a strip of gear letters to the vehicle's data bus in both directions. A pointer press
 * writes the letter's index to the lever input. Before each integration step UpdateInputState
 * reads back the lever and the engaged mode, and touches the widgets only when one has changed.
 * The index order in Letters is shared by both directions.
 */
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>
/// The automatic gear selector strip M P R N D L: a press on a letter moves the selector lever (the
/// vehicle's selector input); the letter of the engaged mode is lit and a marker follows the lever.
/// </summary>
public sealed class GearModeSelector : UiBehaviour, IPointerDownHandler
{
    public VehicleBase? vehicle;
    public Color selectedColor = InstrumentColors.Hex("#E6E6E6");
    public Color unselectedColor = InstrumentColors.Hex("#999999");
    public Transform? selector;
    public Graphic? gearM, gearP, gearR, gearN, gearD, gearL;
    /// <summary>
    /// No gear has index -1, so the reset in OnEnable makes the first step repaint the letters and
    /// place the marker.
    /// </summary>
    public int m_prevGearMode = -1;
    public int m_prevGearInput = -1;

    /// <summary>
    /// The vehicle actually subscribed to, so OnDisable detaches from that one even if the vehicle
    /// field has been reassigned since.
    /// </summary>
    private VehicleBase? _subscribed;

    public override void OnEnable()
    {
        m_prevGearMode = -1;
        m_prevGearInput = -1;
        if (vehicle != null)
        {
            _subscribed = vehicle;
            vehicle.onBeforeIntegrationStep += UpdateInputState;
        }
    }

    public override void OnDisable()
    {
        if (_subscribed != null) _subscribed.onBeforeIntegrationStep -= UpdateInputState;
        _subscribed = null;
    }

    public void UpdateInputState()
    {
        if (vehicle == null) return;
        int selectorPos = vehicle.data.Get(VehicleDataBus.InputChannel, 6);
        int mode = vehicle.data.Get(VehicleDataBus.VehicleChannel, 13);
        if (mode != m_prevGearMode)
        {
            HighlightGear(mode);
            m_prevGearMode = mode;
        }
        if (selectorPos != m_prevGearInput)
        {
            MoveGearSelector(selectorPos);
            m_prevGearInput = selectorPos;
        }
    }

    public void HighlightGear(int gearMode)
    {
        // Clearing first means a mode outside 0 to 5 leaves no letter lit.
        ClearEngagedGearMode();
        SetGraphicColor(GearToGraphic(gearMode), selectedColor);
    }

    public void MoveGearSelector(int gearInput)
    {
        if (selector == null) return;
        var letter = GearToGraphic(gearInput);
        if (letter == null) return;
        var marker = selector.SceneObject.GetComponent<RectTransform>();
        // Anchored placement can be copied only between siblings; under different parents the
        // marker takes the letter's world position.
        if (marker != null && selector.Parent == letter.Transform.Parent)
        {
            // Widget positions are relative to their anchors: take the letter's whole placement.
            var to = letter.RectTransform;
            (marker.AnchorMin, marker.AnchorMax, marker.Pivot) = (to.AnchorMin, to.AnchorMax, to.Pivot);
            marker.AnchoredPosition = to.AnchoredPosition;
        }
        else selector.Position = letter.Transform.Position;
    }

    public void ClearEngagedGearMode()
    {
        foreach (var g in Letters) SetGraphicColor(g, unselectedColor);
    }

    public Graphic? GearToGraphic(int gearMode) => gearMode is >= 0 and <= 5 ? Letters[gearMode] : null;

    public int GraphicToGear(Graphic? graphic)
    {
        if (graphic == null) return -1;
        var letters = Letters;
        // Compares by reference, so only the very graphic assigned to a letter matches.
        for (int i = 0; i < letters.Length; i++)
            if (ReferenceEquals(letters[i], graphic)) return i;
        return -1;
    }

    public static void SetGraphicColor(Graphic? graphic, Color color)
    {
        if (graphic != null) graphic.Color = color;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (vehicle == null || e.PressTarget == null) return;
        var graphic = e.PressTarget.GetComponentInChildren<Graphic>();
        int gear = GraphicToGear(graphic);
        // Only the input is written here; the marker follows when the next step reads it.
        if (gear >= 0) vehicle.data.Set(VehicleDataBus.InputChannel, 6, gear);
    }

    /// <summary>
    /// The position in this array is the gear number on the data bus: 0 is gearM, 3 is gearN and 5
    /// is gearL.
    /// </summary>
    private Graphic?[] Letters => [gearM, gearP, gearR, gearN, gearD, gearL];
}
