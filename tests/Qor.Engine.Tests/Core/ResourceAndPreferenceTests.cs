/*
 * Covers the two ways the engine reads stored data: resources by relative path under a root, and
 * preferences kept as JSON in a folder. The preference tests make a store, then often open a
 * second one on the same folder, which stands for a restart and shows what really reached the
 * disk. The fault tests put a bad file or an obstacle in place first and check that the old bytes
 * survive and the store stays usable.
 */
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
        // The file sits in Root, one level above the resource root, so both relative paths lead to
        // a file that exists. A null result therefore comes from the refusal and not from a
        // missing file.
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

        // Flush was not called, so the three values must have been written by the Set calls
        // themselves.
        var again = new Preferences(folder);
        Assert.Equal("an", again.GetString("QOR_name"));
        Assert.Equal(3, again.GetInt("QOR_count"));
        Assert.Equal(0.25f, again.GetFloat("QOR_volume"));
        // The key holds text, so reading it as a number gives the fallback 7 rather than an error.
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

public sealed class PreferencesFileFaultTests
{
    /// <summary>
    /// Each row gives a label, the file's bytes and the keys that must survive. Only entries whose
    /// value is an array or object are dropped: toSave2 stays because its "[]" is text. Bytes that
    /// are not UTF-8 spoil the whole file, so nothing is kept from it.
    /// </summary>
    public static TheoryData<string, byte[], string[]> Unreadable => new()
    {
        { "an array where text is kept", "{\"QOR_name\":\"an\",\"toSave1\":[{\"gameName\":\"robots\"}],\"toSave2\":\"[]\"}"u8.ToArray(), ["QOR_name", "toSave2"] },
        { "an object", "{\"toSave1\":{\"a\":1},\"QOR_count\":3}"u8.ToArray(), ["QOR_count"] },
        { "bytes that are not UTF-8", [.. "{\"QOR_name\":\""u8, 0xC3, 0x28, .. "\"}"u8], [] },
    };

    [Theory, MemberData(nameof(Unreadable))]
    public void A_file_this_store_did_not_write_is_set_aside_whole_never_written_over_and_what_reads_is_kept(string what, byte[] content, string[] kept)
    {
        var folder = Directory.CreateTempSubdirectory("qor-prefs-").FullName;
        File.WriteAllBytes(Path.Combine(folder, Preferences.FileName), content);
        using var log = Log.Capture();

        var prefs = new Preferences(folder);
        // This write creates a new preferences file. The comparison of the set-aside bytes below
        // then shows that the write did not touch them.
        prefs.SetString("QOR_after", "x");

        Assert.False(prefs.HasKey("toSave1"), what);
        var aside = Assert.Single(Directory.GetFiles(folder, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.True(log.Contains("damaged"));
        // Every other player's waiting results and the flags go on, in a fresh file.
        Assert.Equal(kept.Append("QOR_after").Order(StringComparer.Ordinal), new Preferences(folder).Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void An_oversized_file_is_set_aside_unread()
    {
        var folder = Directory.CreateTempSubdirectory("qor-prefs-").FullName;
        var path = Path.Combine(folder, Preferences.FileName);
        // SetLength makes the file one byte over the limit without writing any content.
        using (var big = File.Create(path)) big.SetLength(Preferences.MaxFileBytes + 1);

        var prefs = new Preferences(folder);

        Assert.Empty(prefs.Keys);
        Assert.Equal(Preferences.MaxFileBytes + 1, new FileInfo(Assert.Single(Directory.GetFiles(folder, "prefs.json.damaged-*"))).Length);
    }

    [Fact]
    public void A_write_that_fails_keeps_the_values_reports_once_leaves_no_temporary_file_and_writes_them_when_it_can()
    {
        var folder = Directory.CreateTempSubdirectory("qor-prefs-").FullName;
        var path = Path.Combine(folder, Preferences.FileName);
        Directory.CreateDirectory(path);            // in the way of every write, as a read-only or full disk is
        var prefs = new Preferences(folder);
        var reported = new List<string>();
        prefs.WriteFailed += reported.Add;

        prefs.SetString("toSave1", "[1]");
        prefs.SetInt("QOR_count", 2);

        Assert.Equal("[1]", prefs.GetString("toSave1"));
        // Both Set calls fail to write, yet the event fires once, so a lasting fault does not
        // flood its listeners.
        Assert.Single(reported);
        Assert.NotNull(prefs.WriteError);
        // The preferences path is itself a directory here, so subfolders are searched too.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));

        // With the obstacle gone, Flush writes what was held in memory, including both values
        // whose own writes failed.
        Directory.Delete(path);
        Assert.True(prefs.Flush());
        var again = new Preferences(folder);
        Assert.Equal(("[1]", 2), (again.GetString("toSave1"), again.GetInt("QOR_count")));
    }
}
