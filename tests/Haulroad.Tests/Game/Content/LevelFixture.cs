using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;

namespace Haulroad.Tests.Game.Content;

/// <summary>The level of the default seed, built once for the tests of this class.</summary>
public sealed class LevelFixture
{
    public LevelContent Content { get; } = LevelContent.Build(LevelLayout.DefaultSeed);

    public LevelLayout Layout => Content.Layout;
}
