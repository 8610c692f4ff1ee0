namespace Zeduvaviv.Server.Storage;

/// <summary>
/// The server's data folder holds the children's names and answers beside the keys, so it is
/// kept for the server's own user, as the keys are: a new folder and database are made so, and
/// an older, looser one is tightened on start.
/// </summary>
public static class DataFolder
{
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode Others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Makes or tightens the folder and its SQLite files; each change is told on <paramref name="log"/>.</summary>
    public static void Prepare(string folder, TextWriter log)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        Directory.CreateDirectory(folder, FolderMode);
        Tighten(folder, FolderMode, log);
        var database = Path.Combine(folder, SchoolStorage.SqliteFileName);
        foreach (var file in new[] { database, database + "-wal", database + "-shm", database + "-journal" })
            if (File.Exists(file)) Tighten(file, FileMode, log);
        // An empty file is an empty SQLite database; made here, it and the log files SQLite
        // makes beside it (which take its mode) never exist readable by others.
        if (!File.Exists(database))
            new FileStream(database, new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode }).Dispose();
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Tighten(string path, UnixFileMode mode, TextWriter log)
    {
        var now = File.GetUnixFileMode(path);
        if ((now & Others) == 0) return;
        File.SetUnixFileMode(path, mode);
        log.WriteLine($"{path} was open to other users of this machine; it is now for this user only.");
    }
}
