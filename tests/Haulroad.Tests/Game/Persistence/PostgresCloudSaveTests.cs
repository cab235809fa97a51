using Haulroad.Game.Persistence;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Cloud;
using Haulroad.Tests.Platform.Store;
using LiteDB;

namespace Haulroad.Tests.Game.Persistence;

/// <summary>The cloud save on PostgreSQL as the game's role (see <see cref="PgServer"/>); skipped with the reason without a server.</summary>
public sealed class PostgresCloudSaveTests : CloudSaveTests
{
    private protected override CloudStore OpenCloud(string dataDir, Engine engine) => CloudStore.Open(PgServer.Game, dataDir, engine);

    private protected override CloudStore OpenDownCloud(string dataDir, Engine engine)
    {
        _ = PgServer.Game;
        // Nothing listens on port 1 of the loopback address.
        return CloudStore.Open("Host=127.0.0.1;Port=1;Username=nobody;Password=pw;Timeout=2", dataDir, engine);
    }

    private protected override void DamageDocument(MenuDevice device) =>
        PgServer.Scalar("UPDATE haulroad.documents SET fields = '{\"money\": 5, \"list\": [1]}'::jsonb WHERE player_id = $1", device.Services.PlayerId!);

    private protected override void CleanUp(IEnumerable<string> playerIds) => PgServer.DeleteAccounts(playerIds);
}
