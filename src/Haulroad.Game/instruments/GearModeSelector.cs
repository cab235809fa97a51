using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>Shared colours of the instrument widgets.</summary>
public static class InstrumentColors
{
    public static Color Hex(string rgb) => new(
        Convert.ToInt32(rgb.Substring(1, 2), 16) / 255f,
        Convert.ToInt32(rgb.Substring(3, 2), 16) / 255f,
        Convert.ToInt32(rgb.Substring(5, 2), 16) / 255f);

    public static readonly Color GreenAccent = Hex("#4CAF50");
    public static readonly Color RedAccent = Hex("#F44336");
    public static readonly Color OrangeAccent = Hex("#FF9800");
}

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
    public int m_prevGearMode = -1;
    public int m_prevGearInput = -1;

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
        ClearEngagedGearMode();
        SetGraphicColor(GearToGraphic(gearMode), selectedColor);
    }

    public void MoveGearSelector(int gearInput)
    {
        if (selector == null) return;
        var letter = GearToGraphic(gearInput);
        if (letter == null) return;
        var marker = selector.SceneObject.GetComponent<RectTransform>();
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
        if (gear >= 0) vehicle.data.Set(VehicleDataBus.InputChannel, 6, gear);
    }

    private Graphic?[] Letters => [gearM, gearP, gearR, gearN, gearD, gearL];
}

/// <summary>The ignition key: START, ACC ON and OFF labels; START springs back to ON on release.</summary>
public sealed class IgnitionKey : UiBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public VehicleBase? vehicle;
    public TextLabel? start;
    public TextLabel? accOn;
    public TextLabel? off;
    public Color normalColor = InstrumentColors.Hex("#999999");
    public Color highlightColor = Color.White;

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

/// <summary>Shows the vehicle's shift recommendation: the ratio, green when an upshift is due, red for a downshift.</summary>
public sealed class ShiftIndicator : Component
{
    public VehicleController? vehicleController;
    public float upshiftMinThreshold = 0.7f;
    public float downshiftMinThreshold = 1f;
    public TextLabel? text;
    public Color defaultColor = Color.White;

    public override void Update()
    {
        if (vehicleController == null || text == null) return;
        Show(text, vehicleController.shiftRecommendation);
    }

    /// <summary>Writes the label for a recommendation ratio <paramref name="r"/>.</summary>
    public void Show(TextLabel label, float r)
    {
        if (r >= upshiftMinThreshold)
        {
            label.Text = r.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
            label.Color = r >= 1 ? InstrumentColors.GreenAccent : defaultColor;
        }
        else if (r <= -downshiftMinThreshold)
        {
            label.Text = (-r).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
            label.Color = InstrumentColors.RedAccent;
        }
        else
        {
            label.Color = defaultColor;
            label.Text = "";
        }
    }
}
