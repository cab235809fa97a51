/*
 * Checks how accelerator presses turn into fuel use and when the low-fuel warning appears. Fuel is
 * charged on release, as held game time multiplied by the truck's rate, and not while the pedal is
 * down. Presses and releases are also the moments at which the warning is evaluated, subject to a
 * forty second spacing. Tests therefore run time first and then touch the accelerator to see the
 * result.
 */
using Haulroad.Game.Driving;
using Xunit;

namespace Haulroad.Tests.Game.Driving;

public class FuelMeteringTests
{
    [Theory]
    [InlineData(2f, 1000f, 10f, 980f)]   // 10 s at 2 units/s costs 20
    [InlineData(1f, 3f, 5f, 0f)]         // clamped at 0, never negative
    [InlineData(1.5f, 500f, 0f, 500f)]   // press and release in the same instant
    public void A_release_charges_the_held_time(float perSecond, float fuel, float held, float expected)
    {
        var t = BareTruck.Create(perSecond, fuel);
        t.Motor.accelerator(true);
        t.Run(held);
        t.Motor.accelerator(false);
        Assert.Equal(expected, t.Motor.fuelval, 3);
    }

    [Fact]
    public void A_release_without_a_press_costs_nothing()
    {
        // Fuel stations and mission offers release the accelerator while the player holds nothing.
        var t = BareTruck.Create(2f, 800f);
        t.Motor.accelerator(true);
        t.Run(4f);
        t.Motor.accelerator(false);
        Assert.Equal(792f, t.Motor.fuelval, 3);
        t.Run(30f);
        // The 30 s since the real release must not be charged: at 2 units per second that would
        // leave 732.
        t.Motor.accelerator(false);
        t.Motor.accelerator(false);
        Assert.Equal(792f, t.Motor.fuelval, 3);
    }

    [Fact]
    public void Paused_time_costs_nothing()
    {
        var t = BareTruck.Create(1f, 500f);
        t.Motor.accelerator(true);
        t.Run(2f);
        t.Engine.Time.TimeScale = 0;
        // Frames still run here, but at zero time scale game time stands still. Counting these 20
        // s as held would leave 478 instead of 498.
        t.Engine.RunSeconds(20f);
        t.Engine.Time.TimeScale = 1;
        t.Motor.accelerator(false);
        Assert.Equal(498f, t.Motor.fuelval, 2);
    }

    [Fact]
    public void Low_fuel_warns_once_in_forty_seconds()
    {
        var t = BareTruck.Create(1f, 49f);
        // The spacing also applies from the start of the scene, so the run must pass forty seconds
        // before a warning can show.
        t.Run(41f);
        t.Motor.accelerator(true);
        Assert.True(t.Notification.IsOn);
        Assert.Equal(carmotorscript.LowFuelText, t.NotiText.Text);

        // The text and panel are cleared so that a second warning would be visible. The release
        // then costs 5 units and leaves 44, still lower than the 49 that warned, so only the
        // spacing keeps it quiet.
        t.NotiText.Text = "";
        t.Notification.TurnOff();
        t.Run(5f);
        t.Motor.accelerator(false);
        t.Motor.accelerator(true);
        Assert.Equal("", t.NotiText.Text);
        Assert.False(t.Notification.IsOn);
    }

    [Fact]
    public void An_almost_empty_tank_ends_on_out_of_fuel()
    {
        var t = BareTruck.Create(1f, 0.5f);
        t.Run(41f);
        // A release the player did not make still evaluates the warning.
        t.Motor.accelerator(false);
        Assert.True(t.Notification.IsOn);
        Assert.Equal("Out of fuel !!!", t.NotiText.Text);
        // With no press to end, the release evaluates the warning without taking fuel.
        Assert.Equal(0.5f, t.Motor.fuelval);
    }

    [Fact]
    public void No_warning_inside_the_spacing_even_when_empty()
    {
        var t = BareTruck.Create(1f, 0f);
        // One second short of the spacing, so neither the press nor the release may warn.
        t.Run(39f);
        t.Motor.accelerator(true);
        t.Motor.accelerator(false);
        Assert.False(t.Notification.IsOn);
    }

    [Fact]
    public void The_gauge_stays_still_while_the_accelerator_is_held()
    {
        var t = BareTruck.Create(2f, 1000f);
        var mediator = t.Scene.CreateObject("Controls").AddComponent<controlemediator>();
        mediator.car = t.Motor;
        mediator.fueindicator = Haulroad.Platform.UI.Ui.CreateSlider(Haulroad.Platform.UI.Ui.CreateCanvas(t.Scene).Transform, "Fuel", 0, 1000, 1000);
        mediator.accelerator(true);
        t.Run(10f);
        // The gauge moves only when the release has charged the tank: 10 s at 2 units per second
        // takes it from 1000 to 980.
        Assert.Equal(1000f, mediator.fueindicator.Value);
        mediator.accelerator(false);
        Assert.Equal(980f, mediator.fueindicator.Value, 3);
    }
}
