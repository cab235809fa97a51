namespace Haulroad.Platform.Ads;

public enum AdErrorCode
{
    /// <summary>The network had no advert to serve for this request.</summary>
    NoFill,
    /// <summary>The network could not be reached.</summary>
    NetworkError,
    /// <summary>The advert unit identifier is empty or not a unit of this advert's format.</summary>
    InvalidRequest,
    /// <summary>Show was asked of an advert that has not finished loading.</summary>
    NotReady,
    /// <summary>The advert was already shown; a full-screen advert is shown once.</summary>
    AlreadyUsed,
    /// <summary>Another full-screen advert is on screen.</summary>
    AnotherAdShowing,
    /// <summary>The advert object was destroyed.</summary>
    Destroyed,
}
