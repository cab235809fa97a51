using System.Numerics;
using Haulroad.Platform.UI;

namespace Haulroad.Game.Menu;

/// <summary>
/// Where the showroom camera puts its subject on screen: in the part of the screen the menu's side
/// windows and bars leave free, not in the middle of the whole screen, so a truck is never half behind
/// the readings or the buy window.
/// </summary>
public static class ShowroomFraming
{
    /// <summary>
    /// A window at least this share of the screen wide is a band across it (the top bar): it narrows the free
    /// area from above or below. Narrower ones sit at a side and narrow it from the left or right.
    /// </summary>
    private const float BandShare = 0.6f;

    /// <summary>A free area narrower or lower than this share of the screen is not used: the whole screen is.</summary>
    private const float SmallestShare = 0.15f;

    /// <summary>How far the bounding sphere may spill above and below the free area: a low box's corners never reach it.</summary>
    private const float Snug = 0.85f;

    /// <summary>The rectangle of the screen, in pixels with y down, that the given windows leave free.</summary>
    public static ScreenRect FreeArea(Vector2 screen, IEnumerable<ScreenRect> keepouts)
    {
        float left = 0, right = screen.X, top = 0, bottom = screen.Y;
        foreach (var k in keepouts)
        {
            if (k.Width <= 0 || k.Height <= 0) continue;
            if (k.Width >= screen.X * BandShare)
            {
                if (k.Y + k.Height * 0.5f < screen.Y * 0.5f) top = MathF.Max(top, k.Y + k.Height);
                else bottom = MathF.Min(bottom, k.Y);
            }
            else if (k.X + k.Width * 0.5f < screen.X * 0.5f) left = MathF.Max(left, k.X + k.Width);
            else right = MathF.Min(right, k.X);
        }
        if (right - left < screen.X * SmallestShare) (left, right) = (0, screen.X);
        if (bottom - top < screen.Y * SmallestShare) (top, bottom) = (0, screen.Y);
        return new ScreenRect(left, top, right - left, bottom - top);
    }

    /// <summary>
    /// The camera distance that fits a subject into <paramref name="free"/>, and the point of the view, in
    /// normalised device coordinates (x right, y up, −1..1), where the subject's middle must appear for it to
    /// sit in the middle of that area. Across, the subject is the upright cylinder round its footprint
    /// (<paramref name="footprintRadius"/> metres), which holds it from every side, so circling the camera never
    /// pushes its ends behind a window; up and down, its bounding sphere (<paramref name="radius"/>), a little snug.
    /// </summary>
    public static (float Distance, Vector2 Centre) Fit(float radius, float footprintRadius, float fieldOfViewDegrees, Vector2 screen, ScreenRect free)
    {
        float tanV = MathF.Tan(fieldOfViewDegrees * 0.5f * MathF.PI / 180f);
        float aspect = screen.X / MathF.Max(1, screen.Y);
        float halfX = free.Width / MathF.Max(1, screen.X);
        float halfY = free.Height / MathF.Max(1, screen.Y);
        float across = footprintRadius / MathF.Sin(MathF.Atan(tanV * aspect * halfX));
        float upright = Snug * radius / (tanV * halfY);
        var centre = new Vector2(
            (free.X + free.Width * 0.5f) / MathF.Max(1, screen.X) * 2 - 1,
            1 - (free.Y + free.Height * 0.5f) / MathF.Max(1, screen.Y) * 2);
        return (MathF.Max(across, upright), centre);
    }
}
