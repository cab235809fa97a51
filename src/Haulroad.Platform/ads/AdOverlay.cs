namespace Haulroad.Platform.Ads;

/// <summary>
/// The advert on screen: what it shows, how far its countdown has run and what the player may do.
/// The countdown runs in real time (it ignores the game's time scale). A rewarded advert earns its
/// reward when the countdown ends; closing it earlier asks for confirmation and grants nothing. An
/// interstitial can be closed once its countdown ends. Main thread only.
/// </summary>
public sealed class AdOverlay
{
    public const string ConfirmTitle = "Close the advert?";
    public const string ConfirmText = "You will not get the reward.";
    public const string KeepWatchingLabel = "Keep watching";
    public const string ConfirmCloseLabel = "Close";

    private readonly Action<AdOverlay> _closed;

    internal AdOverlay(FullScreenAd ad, AdCreative creative, long openedFrame, Action<AdOverlay> closed)
    {
        Ad = ad;
        Creative = creative;
        Duration = MathF.Max(0, ad.DurationSeconds);
        OpenedFrame = openedFrame;
        _closed = closed;
    }

    public FullScreenAd Ad { get; }

    public AdFormat Format => Ad.Format;

    public AdCreative Creative { get; }

    /// <summary>Length of the countdown, real seconds.</summary>
    public float Duration { get; }

    /// <summary>Real seconds the countdown has run; it stands still while the close confirmation is up.</summary>
    public float Elapsed { get; private set; }

    public float SecondsRemaining => MathF.Max(0, Duration - Elapsed);

    /// <summary>The whole seconds the countdown shows (3, 2, 1, then 0).</summary>
    public int CountdownSeconds => (int)MathF.Ceiling(SecondsRemaining - 1e-4f);

    /// <summary>0 at the start of the countdown, 1 at its end.</summary>
    public float Progress => Duration <= 0 ? 1 : Math.Clamp(Elapsed / Duration, 0, 1);

    public bool CountdownFinished { get; private set; }

    /// <summary>True once a rewarded advert has run to the end (its reward has been reported).</summary>
    public bool RewardEarned { get; private set; }

    /// <summary>True while the "close without the reward?" question is on screen.</summary>
    public bool ConfirmingClose { get; private set; }

    public bool IsClosed { get; private set; }

    internal long OpenedFrame { get; }

    /// <summary>Whether the close button works now: always for a rewarded advert, after the countdown for an interstitial.</summary>
    public bool CanClose => !IsClosed && (Format == AdFormat.Rewarded || CountdownFinished);

    /// <summary>The line beside the close button.</summary>
    public string StatusText => Format switch
    {
        AdFormat.Rewarded => RewardEarned ? "Reward earned" : $"Reward in {CountdownSeconds} s",
        _ => CountdownFinished ? "" : $"Close in {CountdownSeconds} s",
    };

    /// <summary>Runs the countdown by <paramref name="realSeconds"/>.</summary>
    internal void Advance(float realSeconds)
    {
        if (IsClosed || ConfirmingClose || CountdownFinished) return;
        if (realSeconds > 0 && float.IsFinite(realSeconds)) Elapsed = MathF.Min(Duration, Elapsed + realSeconds);
        if (Elapsed < Duration) return;
        CountdownFinished = true;
        if (Ad is RewardedAd rewarded)
        {
            RewardEarned = true;
            rewarded.RaiseEarnedReward();
        }
    }

    /// <summary>The close button (or Escape): closes, or for an unfinished rewarded advert asks first.</summary>
    public void PressClose()
    {
        if (!CanClose) return;
        if (Format == AdFormat.Rewarded && !RewardEarned)
        {
            ConfirmingClose = true;
            return;
        }
        Close();
    }

    /// <summary>Escape: dismisses the question if it is up, else the same as the close button.</summary>
    public void Back()
    {
        if (ConfirmingClose) ConfirmingClose = false;
        else PressClose();
    }

    public void KeepWatching() => ConfirmingClose = false;

    /// <summary>Closes the advert now: the player gave up the reward, or has it already.</summary>
    public void ConfirmClose()
    {
        if (ConfirmingClose || CanClose) Close();
    }

    /// <summary>A click at screen pixel (<paramref name="x"/>, <paramref name="y"/>); true when it hit a button.</summary>
    public bool Click(float x, float y, float screenWidth, float screenHeight)
    {
        if (IsClosed) return false;
        var l = GetLayout(screenWidth, screenHeight);
        if (ConfirmingClose)
        {
            if (l.KeepWatchingButton.Contains(x, y)) KeepWatching();
            else if (l.ConfirmCloseButton.Contains(x, y)) ConfirmClose();
            else return false;
            return true;
        }
        if (!l.CloseButton.Contains(x, y) || !CanClose) return false;
        PressClose();
        return true;
    }

    private void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        ConfirmingClose = false;
        _closed(this);
    }

    /// <summary>Silently removes the overlay (the advert was destroyed).</summary>
    internal void Dismiss()
    {
        IsClosed = true;
        ConfirmingClose = false;
    }

    public AdOverlayLayout GetLayout(float w, float h) => Layout(w, h);

    /// <summary>The overlay's layout on a screen of <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    public static AdOverlayLayout Layout(float w, float h)
    {
        w = MathF.Max(w, 64);
        h = MathF.Max(h, 64);
        float m = MathF.Round(0.025f * MathF.Min(w, h));
        float cs = MathF.Round(Math.Clamp(h * 0.065f, 28, 72));
        var close = new AdRect(w - m - cs, m, cs, cs);
        float small = MathF.Max(12, MathF.Round(h * 0.026f));
        var badge = new AdRect(m, m + (cs - small * 1.5f) / 2, small * 2.4f, small * 1.5f);
        float statusW = MathF.Min(w * 0.4f, small * 12);
        var status = new AdRect(close.X - m - statusW, m + (cs - small * 1.5f) / 2, statusW, small * 1.5f);

        float headline = MathF.Max(16, MathF.Round(h * 0.055f)), body = MathF.Max(12, MathF.Round(h * 0.03f));
        float top = m * 2 + cs, bar = MathF.Max(4, MathF.Round(h * 0.008f));
        float textBlock = headline * 1.4f + body * 1.6f + m;
        float availH = MathF.Max(32, h - top - textBlock - bar - m * 2);
        float pw = MathF.Min(w * 0.88f, availH * 16f / 9f), ph = pw * 9f / 16f;
        var poster = new AdRect((w - pw) / 2, top, pw, ph);
        var headlineRect = new AdRect(poster.X, poster.Bottom + m, pw, headline * 1.3f);
        var tagline = new AdRect(poster.X, headlineRect.Bottom, pw, body * 1.5f);
        var progress = new AdRect(0, h - bar, w, bar);

        float bw = MathF.Min(w * 0.8f, MathF.Max(body * 22, w * 0.36f)), bh = MathF.Max(body * 9, h * 0.26f);
        var box = new AdRect((w - bw) / 2, (h - bh) / 2, bw, bh);
        float btnH = body * 2.4f, btnW = (bw - m * 3) / 2;
        var keep = new AdRect(box.X + m, box.Bottom - m - btnH, btnW, btnH);
        var confirm = new AdRect(keep.Right + m, keep.Y, btnW, btnH);
        return new AdOverlayLayout(new AdRect(0, 0, w, h), badge, status, close, poster, headlineRect, tagline, progress,
            box, keep, confirm, headline, body);
    }
}
