
using Haulroad.Game.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Menu;

/// <summary>
/// The paint shop window: one colour control (palette, hue/saturation field, brightness) and a
/// smoothness slider that preview on the body or the wheels, and the buy button with its price.
/// </summary>
public sealed class PaintShopPanel : Component
{
    public mainmenuescr? menu;
    public TogglePanel? Panel;
    public Button? bodytab;
    public Button? wheeltab;
    public ColorPicker? picker;
    public Slider? brightness;
    public Slider? smoothness;
    public Image? swatch;
    public Button? buy;
    public TextLabel? buycaption;

    /// <summary>True while the controls act on the wheels.</summary>
    public bool wheels;

    public void Bind()
    {
        picker!.OnColorPicked.AddListener(Preview);
        brightness!.OnValueChanged.AddListener(v => picker.SetBrightness(v));
        smoothness!.OnValueChanged.AddListener(v =>
        {
            if (wheels) menu?.wheelmakesmoothness(v);
            else menu?.makesmoothness(v);
        });
    }

    public void Open()
    {
        SetTarget(false);
        Panel?.TurnOn();
    }

    /// <summary>Points the controls at the body or the wheels and shows that part's preview on them.</summary>
    public void SetTarget(bool wheelsOn)
    {
        wheels = wheelsOn;
        if (menu == null) return;
        var c = wheels ? menu.wheelcol2save : menu.col2save;
        picker?.SetWithoutNotify(c);
        brightness?.SetValueWithoutNotify(picker?.Brightness ?? 1);
        smoothness?.SetValueWithoutNotify(wheels ? menu.wheelsmooth2save : menu.smooth2save);
        if (buycaption != null)
            buycaption.Text = "BUY " + (wheels ? "WHEELS " : "BODY ") + MoneyText.Rupees(wheels ? mainmenuescr.WheelPaintPrice : mainmenuescr.BodyPaintPrice);
    }

    public void PickSwatch(Color c)
    {
        picker?.SetWithoutNotify(c);
        brightness?.SetValueWithoutNotify(picker?.Brightness ?? 1);
        Preview(c);
    }

    public void Buy()
    {
        if (wheels) menu?.wheelsavecolor();
        else menu?.savecolor();
    }

    private void Preview(Color c)
    {
        if (wheels) menu?.wheelmakecolor(c);
        else menu?.makecolor(c);
    }

    public override void Update()
    {
        if (menu == null) return;
        if (swatch != null) swatch.Color = wheels ? menu.wheelcol2save : menu.col2save;
        var active = UiTheme.TabChosen;
        var idle = UiTheme.TabIdle;
        if (bodytab != null) bodytab.Color = wheels ? idle : active;
        if (wheeltab != null) wheeltab.Color = wheels ? active : idle;
    }
}
