/*
 * Immutable report of one adapter's readiness, description and latency, compared by value.
 */
namespace Haulroad.Platform.Ads;

public sealed record AdapterStatus(AdapterState InitializationState, string Description, double LatencySeconds);
