namespace Haulroad.Platform.Ads;

/// <summary>Where the parts of the full-screen advert sit on a screen, in screen pixels.</summary>
public sealed record AdOverlayLayout(
    AdRect Screen,
    AdRect Badge,
    AdRect Status,
    AdRect CloseButton,
    AdRect Poster,
    AdRect Headline,
    AdRect Tagline,
    AdRect ProgressBar,
    AdRect ConfirmBox,
    AdRect KeepWatchingButton,
    AdRect ConfirmCloseButton,
    float HeadlineFontSize,
    float BodyFontSize);
