/*
 * Each frame shows either the full-screen advert or the visible banners, never both, as the
 * network's state decides. Pictures pass through a cache of GPU copies: drawing one uploads it
 * when it is new or changed and marks it as used, and the end of the frame frees the copies left
 * unmarked. Text goes through one fitting routine, apart from the badge and the countdown, which
 * are placed by their measured width.
 */
using System.Numerics;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;
using Haulroad.Platform;
using Haulroad.Platform.Ads;
using RL = Raylib_cs;

namespace Haulroad.Host.Ads;

/// <summary>
/// Draws the advert network's banners and the full-screen advert over everything else. Call
/// <see cref="Paint"/> last in the frame, between BeginDrawing and EndDrawing. Input is not read here:
/// the network takes pointer 0 and Escape from the engine's input after each frame, on the same layout.
/// </summary>
public sealed class AdOverlayPainter : IDisposable
{
    /// <summary>
    /// GPU copies keyed by object identity, each with the texture version it was uploaded from; a
    /// differing version means the copy is stale.
    /// </summary>
    private readonly Dictionary<Texture2D, (RL.Texture2D gpu, int version)> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Pictures drawn in the current frame: emptied by Paint, filled by Upload and read by
    /// ReleaseUnused.
    /// </summary>
    private readonly HashSet<Texture2D> _used = new(ReferenceEqualityComparer.Instance);

    private static readonly RL.Color Backdrop = new(14, 16, 22, 255);
    private static readonly RL.Color Panel = new(30, 33, 42, 255);
    private static readonly RL.Color TextMain = new(245, 245, 240, 255);
    private static readonly RL.Color TextSoft = new(190, 196, 205, 255);
    private static readonly RL.Color BadgeColor = new(245, 196, 30, 255);
    private static readonly RL.Color Disabled = new(95, 100, 110, 255);

    public void Paint(Engine engine, int screenWidth, int screenHeight)
    {
        var network = engine.GetService<AdNetwork>();
        // Cleared even when nothing can be drawn, so without a network or with a zero-sized window
        // the release below frees the whole cache.
        _used.Clear();
        if (network != null && screenWidth > 0 && screenHeight > 0)
        {
            var overlay = network.Showing;
            if (overlay == null)
                foreach (var banner in network.VisibleBanners) PaintBanner(banner, screenWidth, screenHeight);
            else PaintOverlay(overlay, screenWidth, screenHeight);
        }
        ReleaseUnused();
    }

    private void PaintBanner(BannerView banner, int w, int h)
    {
        var creative = banner.Creative;
        // A banner without a creative paints nothing, not even its panel.
        if (creative == null) return;
        var r = banner.GetRect(w, h);
        var rect = Rect(r);
        RL.Raylib.DrawRectangleRec(rect, Panel);
        var accent = ToRl(creative.Accent);
        // The accent strip lies on the edge facing the middle of the screen: the top edge of a
        // bottom banner, the lower edge otherwise.
        RL.Raylib.DrawRectangleRec(new RL.Rectangle(r.X, banner.Position == AdPosition.Bottom ? r.Y : r.Bottom - 3, r.Width, MathF.Max(2, r.Height * 0.04f)), accent);

        var poster = creative.Poster;
        // The poster keeps its proportions at full banner height until it would pass 40% of the
        // width. In a 320x50 banner a 2:1 poster is 100 wide; a 4:1 poster would need 200 and is
        // squeezed to 128.
        float ph = r.Height, pw = MathF.Min(r.Width * 0.4f, ph * poster.Width / poster.Height);
        DrawTexture(poster, new RL.Rectangle(r.X, r.Y, pw, ph));

        // Text gets what remains between the poster and the right edge, less one pad on each side.
        float pad = r.Height * 0.12f, tx = r.X + pw + pad, tw = r.Right - tx - pad;
        float big = MathF.Max(10, r.Height * 0.3f), small = MathF.Max(10, r.Height * 0.2f);
        DrawTextFit(creative.Headline, tx, r.Y + r.Height * 0.2f, tw, big, TextMain, center: false);
        DrawTextFit(creative.Tagline, tx, r.Y + r.Height * 0.58f, tw, small, TextSoft, center: false);
        DrawBadge(r.X + 4, r.Y + 4, MathF.Max(10, r.Height * 0.18f));
    }

    private void PaintOverlay(AdOverlay o, int w, int h)
    {
        var l = o.GetLayout(w, h);
        var accent = ToRl(o.Creative.Accent);
        RL.Raylib.DrawRectangle(0, 0, w, h, Backdrop);

        DrawTexture(o.Creative.Poster, Rect(l.Poster));
        RL.Raylib.DrawRectangleLinesEx(Rect(l.Poster), MathF.Max(1, h * 0.003f), new RL.Color(255, 255, 255, 40));
        DrawTextFit(o.Creative.Headline, l.Headline.X, l.Headline.Y, l.Headline.Width, l.HeadlineFontSize, TextMain, center: true);
        DrawTextFit(o.Creative.Tagline, l.Tagline.X, l.Tagline.Y, l.Tagline.Width, l.BodyFontSize, TextSoft, center: true);

        DrawBadge(l.Badge.X, l.Badge.Y, l.Badge.Height * 0.7f);
        string status = o.StatusText;
        if (status.Length > 0)
        {
            float size = l.Status.Height * 0.62f;
            int tw = (int)HostFonts.Measure(status, size).X;
            // The pill hugs the text with 0.7 of the type size on either side and grows leftwards
            // from the right edge; at its widest it fills the status area, and the text is then
            // shrunk or cut.
            float pillW = MathF.Min(l.Status.Width, tw + size * 1.4f);
            var pill = new RL.Rectangle(l.Status.Right - pillW, l.Status.Y, pillW, l.Status.Height);
            RL.Raylib.DrawRectangleRounded(pill, 0.5f, 8, new RL.Color(0, 0, 0, 150));
            DrawTextFit(status, pill.X, pill.Y + (pill.Height - size) / 2, pill.Width, size, TextMain, center: true);
        }
        PaintCloseButton(o, l, accent);

        RL.Raylib.DrawRectangleRec(Rect(l.ProgressBar), new RL.Color(255, 255, 255, 30));
        // Progress is used as a fraction of the bar: 0.25 fills its left quarter.
        RL.Raylib.DrawRectangleRec(new RL.Rectangle(l.ProgressBar.X, l.ProgressBar.Y, l.ProgressBar.Width * o.Progress, l.ProgressBar.Height), accent);

        // Painted last so that its dimming layer also covers the close button and the progress
        // bar.
        if (o.ConfirmingClose) PaintConfirm(l, accent, w, h);
    }

    private static void PaintCloseButton(AdOverlay o, AdOverlayLayout l, RL.Color accent)
    {
        var c = l.CloseButton;
        var centre = new Vector2(c.X + c.Width / 2, c.Y + c.Height / 2);
        // Only the width sets the radius, so the circle fills the layout rectangle when that is
        // square.
        float radius = c.Width / 2;
        bool enabled = o.CanClose;
        RL.Raylib.DrawCircleV(centre, radius, enabled ? new RL.Color(0, 0, 0, 170) : new RL.Color(0, 0, 0, 110));
        RL.Raylib.DrawRing(centre, radius - MathF.Max(2, radius * 0.1f), radius, 0, 360, 48, enabled ? TextMain : Disabled);
        if (!enabled)
        {
            // The countdown runs round the ring until the button works.
            RL.Raylib.DrawRing(centre, radius - MathF.Max(2, radius * 0.1f), radius, -90, -90 + 360 * o.Progress, 48, accent);
            // The number takes the place of the cross: the return below leaves before the cross is
            // drawn.
            string n = o.CountdownSeconds.ToString();
            float size = radius;
            int tw = (int)HostFonts.Measure(n, size).X;
            HostFonts.Draw(n, new Vector2(centre.X - tw / 2f, centre.Y - size / 2), size, TextSoft, bold: true);
            return;
        }
        float arm = radius * 0.38f, thick = MathF.Max(2, radius * 0.14f);
        RL.Raylib.DrawLineEx(centre + new Vector2(-arm, -arm), centre + new Vector2(arm, arm), thick, TextMain);
        RL.Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, TextMain);
    }

    private static void PaintConfirm(AdOverlayLayout l, RL.Color accent, int w, int h)
    {
        RL.Raylib.DrawRectangle(0, 0, w, h, new RL.Color(0, 0, 0, 150));
        var box = l.ConfirmBox;
        RL.Raylib.DrawRectangleRounded(Rect(box), 0.08f, 8, Panel);
        // The padding is read back from the layout, so the text starts level with the left edge of
        // the keep-watching button.
        float body = l.BodyFontSize, title = body * 1.4f, pad = (l.KeepWatchingButton.X - box.X);
        DrawTextFit(AdOverlay.ConfirmTitle, box.X + pad, box.Y + pad, box.Width - 2 * pad, title, TextMain, center: true);
        // Starts 1.6 title heights below the title's top: with a body size of 20 the title is 28
        // and this line sits 44.8 lower.
        DrawTextFit(AdOverlay.ConfirmText, box.X + pad, box.Y + pad + title * 1.6f, box.Width - 2 * pad, body, TextSoft, center: true);
        DrawButton(l.KeepWatchingButton, AdOverlay.KeepWatchingLabel, accent, body, TextMain);
        DrawButton(l.ConfirmCloseButton, AdOverlay.ConfirmCloseLabel, new RL.Color(70, 74, 86, 255), body, TextMain);
    }

    private static void DrawButton(AdRect r, string label, RL.Color fill, float size, RL.Color text)
    {
        RL.Raylib.DrawRectangleRounded(Rect(r), 0.3f, 8, fill);
        // Centred vertically by type size, not by the measured height of the text.
        DrawTextFit(label, r.X, r.Y + (r.Height - size) / 2, r.Width, size, text, center: true);
    }

    private static void DrawBadge(float x, float y, float size)
    {
        int tw = (int)HostFonts.Measure("Ad", size).X;
        // Leaves 0.4 of the size at each side and 0.2 above and below: at size 10 the badge is 8
        // wider than its text and 14 high.
        var r = new RL.Rectangle(x, y, tw + size * 0.8f, size * 1.4f);
        RL.Raylib.DrawRectangleRounded(r, 0.3f, 6, BadgeColor);
        HostFonts.Draw("Ad", new Vector2(x + size * 0.4f, y + size * 0.2f), size, new RL.Color(20, 20, 20, 255), bold: true);
    }

    /// <summary>One line of text inside a width: smaller type first, then cut with dots.</summary>
    private static void DrawTextFit(string text, float x, float y, float width, float size, RL.Color color, bool center)
    {
        int s = Math.Max(10, (int)size);
        // Type shrinks to 70% at most and not below 10 pixels: size 40 may go down to 28, turning
        // from bold to regular below 30, while size 12 stops at 10.
        int min = Math.Max(10, (int)(size * 0.7f));
        // Large type is drawn bold, which runs wider: it is measured in the weight it is drawn in.
        static bool Bold(int px) => px >= 30;
        while (s > min && HostFonts.Measure(text, s, Bold(s)).X > width) s--;
        string shown = text;
        // The first pass drops one character and adds dots; later passes drop the dots and one
        // more character. "Drive now" becomes "Drive no...", "Drive n...", then "Drive...", as the
        // trim removes the space before the dots.
        while (shown.Length > 1 && HostFonts.Measure(shown, s, Bold(s)).X > width)
            shown = shown[..^(shown.EndsWith("...") ? 4 : 1)].TrimEnd() + "...";
        float tw = HostFonts.Measure(shown, s, Bold(s)).X;
        float dx = center ? (width - tw) / 2 : 0;
        HostFonts.Draw(shown, new Vector2(x + dx, y), s, color, bold: Bold(s));
    }

    private void DrawTexture(Texture2D texture, RL.Rectangle dest)
    {
        // Needed on every draw, even for a cached picture, because this call also marks it as
        // used.
        var gpu = Upload(texture);
        RL.Raylib.DrawTexturePro(gpu, new RL.Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0, RL.Color.White);
    }

    private unsafe RL.Texture2D Upload(Texture2D texture)
    {
        _used.Add(texture);
        if (_textures.TryGetValue(texture, out var entry) && entry.version == texture.Version) return entry.gpu;
        // The lookup above has already filled the entry when only the version differs; the old
        // copy is freed here because its handle is about to be overwritten.
        if (_textures.ContainsKey(texture)) RL.Raylib.UnloadTexture(entry.gpu);
        RL.Texture2D gpu;
        // The image only borrows the texture's own pixels, so they stay pinned until the upload
        // returns, and the image must not be passed to UnloadImage.
        fixed (uint* pixels = texture.Pixels)
        {
            var image = new RL.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.Raylib.LoadTextureFromImage(image);
        }
        RL.Raylib.SetTextureFilter(gpu, RL.TextureFilter.Bilinear);
        _textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>Frees the pictures of adverts that have left the screen.</summary>
    private void ReleaseUnused()
    {
        // Upload puts each used picture in the cache too, so the used set is part of the cache and
        // equal counts mean nothing is left over.
        if (_textures.Count == _used.Count) return;
        // The unused keys are copied to an array first, so entries are not removed from the
        // dictionary while it is being walked.
        foreach (var t in _textures.Keys.Where(t => !_used.Contains(t)).ToArray())
        {
            RL.Raylib.UnloadTexture(_textures[t].gpu);
            _textures.Remove(t);
        }
    }

    /// <summary>
    /// Must run while the raylib window is still open, since unloading textures needs its graphics
    /// context. Clearing the cache leaves a second call with nothing to free.
    /// </summary>
    public void Dispose()
    {
        foreach (var (gpu, _) in _textures.Values) RL.Raylib.UnloadTexture(gpu);
        _textures.Clear();
    }

    private static RL.Rectangle Rect(AdRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Channels of 0..1 become bytes, clamped so that out-of-range values do not wrap: 1.2 gives
    /// 255, and 0.5 gives 127 because the cast drops the fraction.
    /// </summary>
    private static RL.Color ToRl(Color c) => new((byte)Math.Clamp(c.r * 255, 0, 255), (byte)Math.Clamp(c.g * 255, 0, 255), (byte)Math.Clamp(c.b * 255, 0, 255), (byte)Math.Clamp(c.a * 255, 0, 255));
}
