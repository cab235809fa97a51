using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>The on-screen controls' bridge to the truck.</summary>
public sealed class controlemediator : Component
{
    public carmotorscript? car;
    public carmanager? carmisc;
    public Slider? fueindicator;
    public SteeringWheel? steeringwheel;

    public void accelerator(bool val) { }
    public void brakes(bool val) { }
    public void handbrake(bool val) { }
    public void left(bool val) { }
    public void right(bool val) { }
    public void changecamera() { }
    public void detachtrail() { }
    public void reset() { }
}
