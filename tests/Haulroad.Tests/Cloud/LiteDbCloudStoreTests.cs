/*
 * Runs the shared cloud tests on the embedded LiteDB backend, which CloudStore.Open picks when no
 * connection is given, and adds tests for where its database file lies and what happens when that
 * file cannot be opened.
 */
using Haulroad.Platform;
using LiteDB;

namespace Haulroad.Tests.Cloud;

public sealed class LiteDbCloudStoreTests : CloudStoreContract
{
    private protected override CloudStore CreateStore() => CloudStore.Open(null, Dir.Path, Engine);

    private protected override void PlantMalformed(string id)
    {
        // Goes round the store's own write path, which takes only flat documents, and puts an
        // array where the map of fields belongs.
        var db = ((LiteDbCloudStore)Store).OpenDatabase();
        db.GetCollection(Collection).Upsert(new BsonDocument { ["_id"] = id, ["owner"] = "x", ["fields"] = new BsonArray { 1, 2 } });
    }

    [Fact]
    public void The_default_database_is_a_file_in_the_private_folder_and_file_names_another()
    {
        Assert.True(Write("player-me", new CloudDocument { ["money"] = "1" }, Me).Success);
        Assert.True(File.Exists(Path.Combine(Dir.Path, SaveStore.PrivateFolderName, "cloud.db")));

        // The folder "elsewhere" does not exist yet, so the store has to create it.
        var other = Path.Combine(Dir.Path, "elsewhere", "progress.db");
        using var atPath = CloudStore.Open("file:" + other, Dir.Path, Engine);
        Assert.Contains(other, atPath.Description);
        // Becomes true only for a successful write; a failed one leaves the pump waiting.
        bool done = false;
        atPath.Write("saves", "p", new CloudDocument { ["money"] = "2" }, Me, r => done = r.Success);
        Pump.Until(Engine, () => done);
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void An_unusable_database_file_fails_the_operation_without_throwing()
    {
        // A folder already occupies the file's path, so the database cannot be opened there. The
        // error must arrive as a result, not as an exception from Write.
        var blocked = Path.Combine(Dir.Path, "blocked.db");
        Directory.CreateDirectory(blocked);
        using var store = CloudStore.Open("file:" + blocked, Dir.Path, Engine);
        CloudWriteResult? result = null;

        store.Write("saves", "p", new CloudDocument { ["money"] = "2" }, Me, r => result = r);
        Pump.Until(Engine, () => result != null);

        Assert.False(result!.Success);
        Assert.NotEqual(CloudFailure.None, result.Failure);
    }
}
