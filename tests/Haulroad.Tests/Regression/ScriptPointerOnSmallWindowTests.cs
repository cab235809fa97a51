/*
 * Replays a scripted click against a 1280x720 menu and expects the daily reward window to close.
 * The button's real position is scaled up to script coordinates, written into a JSON script and
 * fed back through ApplyDue, which has to undo that scaling for the click to hit.
 */
using System.Globalization;
using System.Numerics;
using Haulroad.Platform;
using Haulroad.Platform.Input;
using Haulroad.Tests.Game.Menu;

namespace Haulroad.Tests.Regression;

/// <summary>
/// Script pointer coordinates are written for a 1920×1080 screen; in a smaller window a recorded click
/// still lands on the button it was recorded on.
/// </summary>
[Collection(SharedPaintCollection.Name)]
public class ScriptPointerOnSmallWindowTests
{
    [Fact]
    public void A_scripted_click_on_collect_closes_the_daily_reward_in_a_1280x720_window()
    {
        using var f = new MenuFixture();
        var screen = new Vector2(1280, 720);
        f.Engine.Input.ScreenSize = screen;
        f.Engine.Render.ScreenSize = screen;
        var menu = f.Start();
        f.Frame(30);
        Assert.True(menu.alert!.IsOn);
        var collect = menu.alert.GetComponentsInChildren<Button>().Single(b => Ui.ButtonCaption(b)?.Text == "COLLECT");
        // The factor is 1.5 on both axes, so a window point (640, 360) is written as (960, 540).
        var at = collect.RectTransform.ToScreen(collect.RectTransform.Rect.Center) * (InputScript.ReferenceScreen / screen);
        // Invariant culture keeps the decimal point; a decimal comma would break the JSON.
        string x = at.X.ToString(CultureInfo.InvariantCulture), y = at.Y.ToString(CultureInfo.InvariantCulture);
        var script = InputScript.Parse($$"""
            { "events": [
              { "time": 0.0, "pointer": 0, "x": {{x}}, "y": {{y}}, "down": true },
              { "time": 0.1, "pointer": 0, "x": {{x}}, "y": {{y}}, "down": false }
            ] }
            """);
        for (int i = 0; i < 30; i++)
        {
            // Due events are applied before the frame that should see them.
            script.ApplyDue(f.Engine.Input, i * MenuFixture.Dt);
            f.Frame();
        }
        Assert.False(menu.alert.IsOn, "the click landed on COLLECT");
    }
}
