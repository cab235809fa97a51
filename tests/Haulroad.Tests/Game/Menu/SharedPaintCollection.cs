using Haulroad.Game.Level;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Menu;

/// <summary>Tests that paint the game's shared vehicle materials run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedPaintCollection
{
    public const string Name = "Shared vehicle paint";
}
