namespace Haulroad.Platform.Ads;

/// <summary>A mediation adapter's readiness after initialisation.</summary>
public enum AdapterState
{
    NotReady,
    Ready,
}
