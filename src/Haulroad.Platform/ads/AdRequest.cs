namespace Haulroad.Platform.Ads;

/// <summary>
/// What a load asks for. The default request carries no targeting; the network serves any of its
/// house adverts for the unit.
/// </summary>
public sealed class AdRequest
{
    /// <summary>A request with no targeting.</summary>
    public static AdRequest Default { get; } = new();
}
