using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

/// <summary>A bridge: the stretch [From, To] of stations along a paved road carried over the river.</summary>
public sealed record BridgeSpan(string Road, float From, float To, float DeckWidth);
