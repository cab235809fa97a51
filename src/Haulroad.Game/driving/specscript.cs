using Haulroad.Game.Menu;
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

    public void readingsupdate() { }
}
