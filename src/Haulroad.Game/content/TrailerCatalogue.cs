/*
 * Holds the fixed trailer table, built once, from which TrailerHandling derives one ride row per
 * entry in the same order.
 */
using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>The trailers, in catalogue order; a new profile owns trailer 0.</summary>
public static class TrailerCatalogue
{
    /// <summary>
    /// Append new rows at the end, since inserting shifts later indices. Mass also scales
    /// suspension in TrailerHandling: 3500 gives spring 112000 and damper 9100.
    /// </summary>
    public static IReadOnlyList<TrailerEntry> All { get; } = new[]
    {
        new TrailerEntry("Flatbed", TrailerKind.Flatbed, TrailerRank: 1, TrailerCost: 50000, Mass: 3500f, new Color(0.25f, 0.3f, 0.38f)),
        new TrailerEntry("Box", TrailerKind.Box, TrailerRank: 2, TrailerCost: 200000, Mass: 4500f, new Color(0.9f, 0.75f, 0.15f)),
        new TrailerEntry("Tanker", TrailerKind.Tanker, TrailerRank: 3, TrailerCost: 400000, Mass: 5500f, new Color(0.78f, 0.8f, 0.82f)),
        new TrailerEntry("Lowboy", TrailerKind.Lowboy, TrailerRank: 4, TrailerCost: 700000, Mass: 6000f, new Color(0.45f, 0.1f, 0.08f)),
    };
}
