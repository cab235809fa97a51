using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>One trailer of the catalogue: rank (multiplies cargo pay), garage price and build values.</summary>
public sealed record TrailerEntry(string Name, TrailerKind Kind, int TrailerRank, int TrailerCost, float Mass, Color BodyColor);
