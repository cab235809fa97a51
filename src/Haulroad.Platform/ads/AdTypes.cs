namespace Haulroad.Platform.Ads;

/// <summary>The three kinds of advert the network serves.</summary>
public enum AdFormat
{
    Rewarded,
    Interstitial,
    Banner,
}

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

/// <summary>
/// What a load asks for. The default request carries no targeting; the network serves any of its
/// house adverts for the unit.
/// </summary>
public sealed class AdRequest
{
    /// <summary>A request with no targeting.</summary>
    public static AdRequest Default { get; } = new();
}

/// <summary>The reward a rewarded advert reports once the player has watched it to the end.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    /// <summary>The reward's kind as configured on the advert unit.</summary>
    public string Type { get; }

    public double Amount { get; }

    public override string ToString() => $"{Amount} {Type}";
}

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

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>The payload of failed-to-load and failed-to-show notifications.</summary>
public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(AdError error) => Error = error;

    public AdError Error { get; }
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Bottom,
    Top,
}

/// <summary>A banner's size in reference pixels of the 1920×1080 interface canvas.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner: 728 × 90 reference pixels.</summary>
    public static readonly AdSize Banner = new(728, 90);

    /// <summary>Width of the interface canvas the sizes refer to.</summary>
    public const float ReferenceWidth = 1920f;

    /// <summary>Height of the interface canvas the sizes refer to.</summary>
    public const float ReferenceHeight = 1080f;

    /// <summary>Screen pixels per reference pixel on a screen of this size (the canvas fits inside it).</summary>
    public static float ScaleFor(float screenWidth, float screenHeight) =>
        MathF.Max(0.01f, MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight));
}

/// <summary>A mediation adapter's readiness after initialisation.</summary>
public enum AdapterState
{
    NotReady,
    Ready,
}

public sealed record AdapterStatus(AdapterState InitializationState, string Description, double LatencySeconds);

/// <summary>What initialisation reports: each adapter's name and status.</summary>
public sealed class InitializationStatus
{
    private readonly Dictionary<string, AdapterStatus> _adapters;

    internal InitializationStatus(Dictionary<string, AdapterStatus> adapters) => _adapters = adapters;

    /// <summary>Adapter name → status, in the order the network knows its adapters.</summary>
    public IReadOnlyDictionary<string, AdapterStatus> AdapterStatuses => _adapters;
}

/// <summary>A rectangle in screen pixels, origin top-left.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}
