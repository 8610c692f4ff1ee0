/*
 * Starts the server twice on one data folder and reads the Unix modes of the folder and its SQLite
 * files: first as the server creates them, then after the test has opened them to other users. A
 * last step calls DataFolder.Prepare directly to check the message it logs when it tightens a
 * file.
 */
using Zeduvaviv.Server.Storage;
using Zeduvaviv.Server.Tests.Fixtures;

namespace Zeduvaviv.Server.Tests;

/// <summary>The data folder holds children's names and answers: for the server's user only, as its keys are.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// As octal modes these three are 600 for files, 700 for the folder and 644 for a file others
    /// can read.
    /// </summary>
    private const UnixFileMode Owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerFolder = Owner | UnixFileMode.UserExecute;
    private const UnixFileMode Loose = Owner | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    private readonly string parent = Directory.CreateTempSubdirectory("zeduvaviv-data-").FullName;

    public void Dispose() => Directory.Delete(parent, true);

    /// <summary>
    /// The database itself comes first, then its write-ahead log and shared-memory file; the paths
    /// are given whether or not the files exist.
    /// </summary>
    private static string[] SqliteFiles(string folder) =>
        [.. new[] { "", "-wal", "-shm" }.Select(s => Path.Combine(folder, SchoolStorage.SqliteFileName + s))];

    [Fact]
    public async Task ANewFolderAndItsDatabaseAreTheOwnersOnlyAndALooseOneIsTightenedOnStartWithNothingLost()
    {
        var folder = Path.Combine(parent, "school");
        await using (var server = await RunningServer.StartAsync(Database.Sqlite, folder))
        {
            await SchoolSetUp.MakeAsync(server);
            Assert.Equal(OwnerFolder, File.GetUnixFileMode(folder));
            // No filter on existing files here: while the server runs, all three must be there, as
            // reading the mode of a missing file throws.
            Assert.All(SqliteFiles(folder), f => Assert.Equal(Owner, File.GetUnixFileMode(f)));
        }

        // As an older server left it: the folder and database readable by every user.
        File.SetUnixFileMode(folder, Loose | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        // SQLite can remove the two side files when the last connection closes, so only those
        // still present are loosened.
        foreach (var file in SqliteFiles(folder).Where(File.Exists)) File.SetUnixFileMode(file, Loose);
        await using (var server = await RunningServer.StartAsync(Database.Sqlite, folder))
        {
            Assert.Equal(OwnerFolder, File.GetUnixFileMode(folder));
            Assert.All(SqliteFiles(folder).Where(File.Exists), f => Assert.Equal(Owner, File.GetUnixFileMode(f)));
            // The account made in the first run still accepts its password, so tightening kept the
            // data.
            Assert.NotNull(await server.AdminAsync(a => a.CheckPasswordAsync("juf.an", SchoolSetUp.Password)));
        }

        var database = SqliteFiles(folder)[0];
        File.SetUnixFileMode(database, Loose);
        var log = new StringWriter();
        // Only the database file was loosened again, so the log must hold exactly one message.
        DataFolder.Prepare(folder, log);
        Assert.Equal($"{database} was open to other users of this machine; it is now for this user only.", log.ToString().Trim());
    }
}
