namespace Haulroad.Platform.Ads;

/// <summary>Where an advert object is in its life.</summary>
public enum AdState
{
    /// <summary>Created, no load asked for yet.</summary>
    Created,
    Loading,
    Loaded,
    FailedToLoad,
    /// <summary>On screen (full-screen adverts only).</summary>
    Showing,
    /// <summary>Shown and closed; a full-screen advert is shown once, then a new one is created.</summary>
    Closed,
    Destroyed,
}
