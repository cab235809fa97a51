using System.Globalization;
using Haulroad.Game.Level;
using Haulroad.Game.Menu;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>The garage's readings of the shown truck and trailer.</summary>
public sealed class specscript : Component
{
    public Slider? torque;
    public Slider? speed;
    public Slider? offroad;
    public Slider? milage;
    public Slider? trailerrating;
    public float maxtorque;
    public float maxspeed;
    public float maxmilage;
    public float maxoffroad;
    public TextLabel? carprice;
    public TextLabel? trailerprice;
    public mainmenuescr? levelmanag;

    // Set up on waking rather than at start: the main menu's start asks for the readings, and it may run first.
    public override void Awake() => Setup();

    /// <summary>Fills the sliders and price labels from the shown truck's and trailer's catalogue records.</summary>
    public void readingsupdate()
    {
        var c = levelmanag?.spawnedcar?.GetComponent<cardata>();
        var t = levelmanag?.spawnedtrailer?.GetComponent<trailerscript>();
        if (c != null)
        {
            if (torque != null) torque.Value = c.torque;
            if (speed != null) speed.Value = c.topspeed;
            if (offroad != null) offroad.Value = c.offroadrating;
            if (milage != null) milage.Value = c.fuelefficiency;
            if (carprice != null) carprice.Text = c.cost.ToString(CultureInfo.InvariantCulture);
        }
        if (t != null)
        {
            if (trailerrating != null) trailerrating.Value = t.trailerrank;
            if (trailerprice != null) trailerprice.Text = t.trailercost.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Setup()
    {
        levelmanag = GetComponent<mainmenuescr>();
        if (torque != null) torque.MaxValue = maxtorque;
        if (speed != null) speed.MaxValue = maxspeed;
        if (offroad != null) offroad.MaxValue = maxoffroad;
        if (milage != null) milage.MaxValue = maxmilage;
    }
}
