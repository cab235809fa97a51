using System.Globalization;
using Haulroad.Game.Driving;
using Haulroad.Platform;

namespace Haulroad.Game.Menu;

/// <summary>
/// The garage's tabs and captions: switches between the truck and trailer sides (catalogue, camera and
/// windows), steps to the next entry with fresh readings, and keeps the names and figures in view.
/// </summary>
public sealed class GarageBoard : Component
{
    public mainmenuescr? menu;
    public TogglePanel? paintshop;
    public Button? truckstab;
    public Button? trailerstab;
    public TextLabel? carname;
    public TextLabel? trailername;
    public TextLabel[] readingvalues = Array.Empty<TextLabel>();
    public TextLabel? rankvalue;

    public void ShowTrucks()
    {
        if (menu == null) return;
        menu.mode("car");
        paintshop?.TurnOff();
        menu.trailerspecwind?.TurnOff();
        menu.trailerbuy?.TurnOff();
        menu.trailerselect?.TurnOff();
        menu.carspecwind?.TurnOn();
        menu.windowsset("car");
    }

    public void ShowTrailers()
    {
        if (menu == null) return;
        menu.mode("trailer");
        paintshop?.TurnOff();
        menu.carspecwind?.TurnOff();
        menu.carbuy?.TurnOff();
        menu.carmod?.TurnOff();
        menu.trailerspecwind?.TurnOn();
        menu.windowsset("trailer");
    }

    /// <summary>The next button: the next entry, then its readings and prices.</summary>
    public void Next()
    {
        if (menu == null) return;
        paintshop?.TurnOff();
        menu.nextcar();
        menu.GetComponent<specscript>()?.readingsupdate();
    }

    /// <summary>The previous button, beside NEXT: the entry before, then its readings and prices.</summary>
    public void Previous()
    {
        if (menu == null) return;
        paintshop?.TurnOff();
        menu.previouscar();
        menu.GetComponent<specscript>()?.readingsupdate();
    }

    public override void Update()
    {
        if (menu == null) return;
        bool car = menu.vechmode == "car";
        if (truckstab != null) truckstab.Color = car ? UiTheme.TabChosen : UiTheme.TabIdle;
        if (trailerstab != null) trailerstab.Color = !car ? UiTheme.TabChosen : UiTheme.TabIdle;
        var c = menu.carspec;
        if (c != null)
        {
            if (carname != null) carname.Text = c.carname;
            if (readingvalues.Length == 4)
            {
                var inv = CultureInfo.InvariantCulture;
                readingvalues[0].Text = c.torque.ToString(inv) + " Nm";
                readingvalues[1].Text = c.topspeed.ToString(inv) + " mph";
                readingvalues[2].Text = c.offroadrating.ToString(inv) + " / " + Content.TruckCatalogue.MaxOffroad.ToString(inv);
                readingvalues[3].Text = c.fuelefficiency.ToString("0.0#", inv) + " / s";
            }
        }
        var t = menu.spawnedtrailer;
        if (t != null && !t.IsDestroyed)
        {
            if (trailername != null) trailername.Text = t.Name;
            var ts = t.GetComponent<Missions.trailerscript>();
            if (rankvalue != null && ts != null) rankvalue.Text = ts.trailerrank.ToString(CultureInfo.InvariantCulture);
        }
    }
}
