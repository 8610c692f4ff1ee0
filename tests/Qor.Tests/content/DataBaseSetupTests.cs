using Qor.Content;
using Qor.Engine;

namespace Qor.Tests.Content;

public class DataBaseSetupTests
{
    [Fact]
    public void FirstStartCopiesTheShippedFileAndSecondStartKeepsTheCopy()
    {
        using var tmp = new TempContent();
        ContentFixtures.Build(tmp.ShippedPath, ContentSchema.CurrentVersion);
        using (var log = Log.Capture())
        using (var db = tmp.Service())
        {
            Assert.True(db.SetupDataBaseService("Qor_DB.db"));
            Assert.True(File.Exists(tmp.UserPath));
            Assert.True(log.Contains("Database written"));
            Assert.True(log.Contains("loadDB:" + tmp.ShippedPath));
            db.updateSettings_UsedFont("Andika");
        }
        using (var log = Log.Capture())
        using (var db = tmp.Service())
        {
            Assert.True(db.SetupDataBaseService("Qor_DB.db"));
            Assert.False(log.Contains("Database not in Persistent path"));
            Assert.True(log.Contains("Database update done"));
            Assert.Equal("Andika", db.GetSettings()!.UsedFont);
        }
    }
}
