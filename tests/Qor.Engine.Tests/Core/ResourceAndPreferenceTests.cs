using Qor.Engine;

namespace Qor.Engine.Tests.Core;

public sealed class ResourceAndPreferenceTests
{
    [Theory]
    [InlineData("../secret")]
    [InlineData("Sounds/../../secret")]
    [InlineData("/etc/passwd")]
    public void A_path_that_leaves_the_resource_root_is_refused_with_a_log_line(string path)
    {
        using var t = new TestApp();
        File.WriteAllText(Path.Combine(t.Root, "secret.txt"), "no");
        using var log = Log.Capture();

        Assert.Null(t.App.Resources.LoadText(path));
        Assert.True(log.Contains("Resource path refused"), string.Join("\n", log.Lines));
    }

    [Fact]
    public void Texts_load_by_path_without_extension_and_missing_ones_give_null()
    {
        using var t = new TestApp();
        t.WriteResource("Levels/levels-1.xml", "<levels/>");
        Assert.Equal("<levels/>", t.App.Resources.LoadText("Levels/levels-1"));
        Assert.Null(t.App.Resources.LoadText("Levels/levels-9"));
    }

    [Fact]
    public void Preferences_survive_a_restart_and_keep_their_types()
    {
        var folder = Directory.CreateTempSubdirectory("qor-prefs-").FullName;
        var prefs = new Preferences(folder);
        prefs.SetString("QOR_name", "an");
        prefs.SetInt("QOR_count", 3);
        prefs.SetFloat("QOR_volume", 0.25f);

        var again = new Preferences(folder);
        Assert.Equal("an", again.GetString("QOR_name"));
        Assert.Equal(3, again.GetInt("QOR_count"));
        Assert.Equal(0.25f, again.GetFloat("QOR_volume"));
        Assert.Equal(7, again.GetInt("QOR_name", 7));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_damaged_preferences_file_is_moved_aside_and_the_store_starts_empty()
    {
        var folder = Directory.CreateTempSubdirectory("qor-prefs-").FullName;
        File.WriteAllText(Path.Combine(folder, Preferences.FileName), "{ not json");
        using var log = Log.Capture();

        var prefs = new Preferences(folder);

        Assert.False(prefs.HasKey("anything"));
        Assert.True(log.Contains("damaged"));
        var aside = Assert.Single(Directory.GetFiles(folder, "prefs.json.damaged-*"));
        Assert.Equal("{ not json", File.ReadAllText(aside));
    }
}
