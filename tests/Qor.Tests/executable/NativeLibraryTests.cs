namespace Qor.Tests.Executable;

/// <summary>Which of the system's libraries a run keeps in memory: only those it uses.</summary>
public sealed class NativeLibraryTests
{
    // The libraries mapped into the running program, read until it ends (its last reading
    // holds everything it loaded, since nothing is unloaded; an ended one reads as empty).
    private static string MappedUntilExit(params string[] args)
    {
        using var program = ProgramProcess.Start(args);
        string last = "";
        var deadline = DateTime.UtcNow.AddMinutes(1);
        while (!program.HasExited && DateTime.UtcNow < deadline)
        {
            try
            {
                var maps = File.ReadAllText($"/proc/{program.Id}/maps");
                if (maps.Length > 0) last = maps;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            Thread.Sleep(20);
        }
        Assert.True(program.HasExited, "the program did not end within a minute");
        return last;
    }

    [Fact]
    public void A_game_played_offline_does_not_load_the_TLS_library()
    {
        if (!OperatingSystem.IsLinux()) return;
        var folder = Directory.CreateTempSubdirectory("qor-libs-").FullName;
        try
        {
            var maps = MappedUntilExit("--headless", "--autoplay", "Letterverslinder", "--packet", "1", "--player", "p", "--data-dir", folder);
            // Read late enough to see the game's own libraries.
            Assert.Contains("libe_sqlite3", maps);
            Assert.DoesNotContain("libcrypto", maps);
            Assert.DoesNotContain("libssl", maps);
        }
        finally { Directory.Delete(folder, true); }
    }
}
