using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// The on-screen controls' bridge to the truck. Held buttons call these with true on press and false on
/// release. The fuel gauge is written only on accelerator press and release (after the drive controller
/// has metered the fuel) and on refuel, so it stays still while the accelerator is held.
/// </summary>
public sealed class controlemediator : Component
{
    public carmotorscript? car;
    public carmanager? carmisc;
    public Slider? fueindicator;
    public SteeringWheel? steeringwheel;

    public void accelerator(bool val)
    {
        if (car == null) return;
        car.accelerator(val);
        if (fueindicator != null) fueindicator.Value = car.fuelval;
    }

    public void brakes(bool val) => car?.brakes(val);

    public void handbrake(bool val)
    {
        if (car != null) car.handbrake = val;
    }

    public void left(bool val)
    {
        if (car != null) car.steerleft = val;
    }

    public void right(bool val)
    {
        if (car != null) car.steerriight = val;
    }

    public void changecamera() => car?.changecamera();

    public void detachtrail() => carmisc?.disconnecttrailer();

    /// <summary>A free tow to the last checkpoint (the advert reward).</summary>
    public void reset() => carmisc?.tolastcheck();
}
