/*
 * Tells Slider which track end is the minimum and which way values grow.
 */
using System.Numerics;

namespace Haulroad.Platform.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
