/*
 * Checks where reports are saved by default and how that folder is described to the user. Each
 * case builds a temporary home with its own user-dirs.dirs file and passes the environment in as a
 * function, so the real variables of the machine play no part.
 */
using Qor.Reports;

namespace Qor.Tests.Reports;

public sealed class ReportFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no two cases share a home.
    /// </summary>
    private readonly string home = Directory.CreateTempSubdirectory("qor-home-").FullName;

    public void Dispose() => Directory.Delete(home, true);

    /// <summary>
    /// A trailing slash is dropped and a commented-out entry is ignored. Without a usable entry, or
    /// without the file, the folder falls back to "Documents".
    /// </summary>
    [Theory]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/Documenten\"", null, "Documenten")]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/Mijn documenten/\"", null, "Mijn documenten")]
    [InlineData("# XDG_DOCUMENTS_DIR=\"$HOME/Oud\"\nXDG_DOWNLOAD_DIR=\"$HOME/Downloads\"", null, "Documents")]
    [InlineData(null, null, "Documents")]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/Papieren\"", "elders", "Papieren")]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/\"", null, "")]
    public void The_documents_folder_is_read_as_xdg_user_dir_reads_it(string? userDirs, string? configHome, string documents)
    {
        var config = Path.Combine(home, configHome ?? ".config");
        Directory.CreateDirectory(config);
        if (userDirs != null) File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), userDirs + "\n");
        // A stray file in the default place must not count when XDG_CONFIG_HOME points elsewhere.
        if (configHome != null)
        {
            Directory.CreateDirectory(Path.Combine(home, ".config"));
            File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "XDG_DOCUMENTS_DIR=\"$HOME/Fout\"\n");
        }
        // XDG_CONFIG_HOME is unset unless the case gives a folder, which forces the lookup to fall
        // back to .config under HOME.
        Func<string, string?> environment = n => n switch { "HOME" => home, "XDG_CONFIG_HOME" => configHome == null ? null : config, _ => null };

        Assert.Equal(Path.Combine(home, documents, "Zeduvaviv"), ReportFolder.Default(environment));
    }

    [Fact]
    public void Without_a_home_there_is_no_documents_folder_and_a_folder_outside_it_is_named_in_full()
    {
        Assert.Null(ReportFolder.Default(_ => null));
        Assert.Equal("/srv/rapporten", ReportFolder.Describe("/srv/rapporten", n => n == "HOME" ? home : null));
        // Below the home the path is shown relative to it, with " > " between the folders.
        Assert.Equal("Documenten > Zeduvaviv", ReportFolder.Describe(Path.Combine(home, "Documenten", "Zeduvaviv"), n => n == "HOME" ? home : null));
    }
}
