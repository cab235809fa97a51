/*
 * Sets a key, an axis and a pointer through the input state's setters, then checks that Suspended
 * hides all three from ordinary reads while Raw still reports the key and pointer. Clearing the
 * flag brings the held state back without setting it again.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform;

public class InputSuspensionTests
{
    [Fact]
    public void Suspended_input_shows_nothing_held_while_the_raw_feed_still_does()
    {
        var input = new InputState();
        input.SetKey(Key.W, true);
        input.SetAxis(GamepadAxis.RightTrigger, 1);
        input.SetPointer(0, new Vector2(10, 20), true);

        input.Suspended = true;
        Assert.False(input.GetKey(Key.W));
        Assert.Equal(0, input.GetAxis(GamepadAxis.RightTrigger));
        Assert.Empty(input.Pointers);
        Assert.Null(input.GetPointer(0));
        Assert.True(input.Raw.GetKey(Key.W));
        Assert.True(input.Raw.GetPointer(0)!.Held);

        input.Suspended = false;
        Assert.True(input.GetKey(Key.W));
        Assert.Single(input.Pointers);
    }
}
