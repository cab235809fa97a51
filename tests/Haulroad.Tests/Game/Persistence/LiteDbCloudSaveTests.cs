using Haulroad.Game.Persistence;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Cloud;
using Haulroad.Tests.Platform.Store;
using LiteDB;

namespace Haulroad.Tests.Game.Persistence;

/// <summary>The cloud save on the embedded database: one file that every device of a test shares.</summary>
public sealed class LiteDbCloudSaveTests : CloudSaveTests
{
    private readonly TempFolder _cloudDir = new();

    private string CloudFile => _cloudDir["cloud.db"];

    private protected override CloudStore OpenCloud(string dataDir, Engine engine) => CloudStore.Open("file:" + CloudFile, dataDir, engine);

    private protected override CloudStore OpenDownCloud(string dataDir, Engine engine)
    {
        // A folder where the database file should be: the file can never be opened.
        var blocked = _cloudDir["blocked.db"];
        Directory.CreateDirectory(blocked);
        return CloudStore.Open("file:" + blocked, dataDir, engine);
    }

    private protected override void DamageDocument(MenuDevice device)
    {
        ((LiteDbCloudStore)device.Cloud).WithDatabase(db =>
        {
            var docs = db.GetCollection("documents");
            var doc = docs.FindById(userscript.Collection + "/" + device.Services.PlayerId);
            doc["fields"] = new BsonArray { 1, 2 };
            docs.Update(doc);
        });
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        _cloudDir.Dispose();
    }
}
