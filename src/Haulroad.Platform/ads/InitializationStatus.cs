namespace Haulroad.Platform.Ads;

/// <summary>What initialisation reports: each adapter's name and status.</summary>
public sealed class InitializationStatus
{
    private readonly Dictionary<string, AdapterStatus> _adapters;

    internal InitializationStatus(Dictionary<string, AdapterStatus> adapters) => _adapters = adapters;

    /// <summary>Adapter name → status, in the order the network knows its adapters.</summary>
    public IReadOnlyDictionary<string, AdapterStatus> AdapterStatuses => _adapters;
}
