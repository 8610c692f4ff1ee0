/*
 * Checks how settings are read from two files: one in the user's folder, and one for the whole
 * computer that fills in what the user's file leaves out. Each test has its own temporary folder
 * with the computer's folder inside it, writes the files it needs and then calls Load, which reads
 * them anew each time. Relative paths are resolved beside the file that names them, and the
 * look-up host is derived from a server address when none is set. A missing file gives the
 * defaults quietly; a file that cannot be read or used drops the values of both and leaves a
 * message in ReadProblem.
 */
using Qor.Engine;
using Qor.Navigation;

namespace Qor.Tests.Navigation;

public sealed class QorConfigurationTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qor-config-").FullName;

    /// <summary>
    /// The recursive delete also takes the computer's folder, which lies inside this one.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, true);

    private string ConfigPath => Path.Combine(folder, QorConfiguration.FileName);

    // The computer's own settings folder, never /etc: created by the tests that place a file there.
    private string MachineFolder => Path.Combine(folder, "machine");

    private string MachinePath => Path.Combine(MachineFolder, QorConfiguration.FileName);

    /// <summary>
    /// Both folders are passed in, so settings that exist on the computer running the tests play no
    /// part.
    /// </summary>
    private QorConfiguration Load() => QorConfiguration.Load(folder, MachineFolder);

    private void WriteMachineFile(string content)
    {
        // Writing a file does not create its folder. A second call overwrites the first content,
        // which the test of the shipped example uses.
        Directory.CreateDirectory(MachineFolder);
        File.WriteAllText(MachinePath, content);
    }

    [Fact]
    public void ReadsTheFileWithPathsFromItsOwnFolderAndTheTokenFromItsFile()
    {
        // Strict JSON allows neither the comment nor the comma after the last key; the reader has
        // to accept both.
        File.WriteAllText(ConfigPath, """
            {
              // comments are allowed, the file is written by hand
              "resultsServiceAddress": "https://results.school.example/",
              "resultsServiceTokenFile": "secrets/results.token",
              "resultsServiceCaFile": "school-ca.pem",
              "connectivityHost": "dns.school.example",
              "levelUnlockCode": "4321",
              "syncFolder": "sync",
            }
            """);
        Directory.CreateDirectory(Path.Combine(folder, "secrets"));
        // Only the first line counts as the token, and the blanks around it are cut off.
        File.WriteAllText(Path.Combine(folder, "secrets", "results.token"), "  s3cr3t-token  \nsecond line\n");

        var config = Load();

        Assert.Equal("https://results.school.example/", config.ResultsServiceAddress);
        Assert.Equal("s3cr3t-token", config.ReadResultsServiceToken());
        Assert.Equal(Path.Combine(folder, "school-ca.pem"), config.ResolvePath(config.ResultsServiceCaFile));
        Assert.Equal(Path.Combine(folder, "sync"), config.ResolvePath(config.SyncFolder));
        Assert.Equal(("dns.school.example", "4321"), (config.ConnectivityHost, config.LevelUnlockCode));
    }

    [Fact]
    public void SecretsStayOutOfTheTextForm()
    {
        var config = new QorConfiguration { ResultsServiceToken = "s3cr3t-token", LevelUnlockCode = "4321", ResultsServiceAddress = "https://r.example/" };
        var text = config.ToString();
        Assert.DoesNotContain("s3cr3t-token", text);
        Assert.DoesNotContain("4321", text);
        // The address must still be there, which shows that the text form leaves out the secrets
        // and is not just empty.
        Assert.Contains("https://r.example/", text);
    }

    /// <summary>
    /// Broken comes in two kinds: text that stops after a key, and valid JSON that is an array
    /// where an object is needed.
    /// </summary>
    [Theory]
    [InlineData(null, null)]                       // no file: the defaults, quietly
    [InlineData("{ \"resultsServiceToken\": ", "cannot be read")]
    [InlineData("[1, 2]", "cannot be read")]
    public void AMissingOrBrokenFileGivesTheDefaults(string? content, string? logged)
    {
        if (content != null) File.WriteAllText(ConfigPath, content);
        using var log = Log.Capture();
        var config = Load();
        Assert.Null(config.ResultsServiceAddress);
        Assert.Null(config.SyncFolder);
        Assert.Equal(QorConfiguration.DefaultConnectivityHost, config.ConnectivityHost);
        if (logged != null) Assert.Contains(log.Lines, l => l.Contains(ConfigPath) && l.Contains(logged));
        // Without a problem the left side of == is null, and null == true is false, so the case
        // without a file also demands that nothing is reported.
        Assert.Equal(logged != null, config.ReadProblem?.StartsWith("Fout in config.json", StringComparison.Ordinal) == true);
    }

    // A school's network may reach its own server and nothing outside: unless a host is set,
    // the look-up that decides whether results go out is of that server.
    [Theory]
    [InlineData("""{ "resultsServiceAddress": "https://school.lan:5443/" }""", "school.lan")]
    [InlineData("""{ "syncServer": "https://192.168.1.20:5443/" }""", "192.168.1.20")]
    [InlineData("""{ "resultsServiceAddress": "https://school.lan/", "connectivityHost": "dns.school.example" }""", "dns.school.example")]
    [InlineData("""{ "resultsServiceAddress": "https://school.lan/", "connectivityHost": " " }""", "school.lan")]
    [InlineData("""{ "resultsServiceAddress": "http://school.lan/" }""", QorConfiguration.DefaultConnectivityHost)]
    public void TheNetworkCheckLooksUpTheSchoolServerUnlessAHostIsSet(string content, string host)
    {
        File.WriteAllText(ConfigPath, content);
        var config = Load();
        Assert.Equal(host, config.ConnectivityHost);
        // The round trip shows that saving loses neither a host that was set nor the address a
        // derived one comes from.
        config.Save(ConfigPath);
        Assert.Equal(host, Load().ConnectivityHost);
    }

    [Fact]
    public void AnUnreadableTokenFileGivesNoTokenAndNamesOnlyTheFile()
    {
        // A named token file takes precedence: when it is missing the result is null, with no
        // falling back on the inline token. That one is used, trimmed, only when no file is named.
        var config = new QorConfiguration { ResultsServiceToken = "inline", ResultsServiceTokenFile = Path.Combine(folder, "missing.token") };
        using var log = Log.Capture();
        Assert.Null(config.ReadResultsServiceToken());
        Assert.Contains(log.Lines, l => l.Contains("missing.token"));
        Assert.Equal("inline", new QorConfiguration { ResultsServiceToken = " inline " }.ReadResultsServiceToken());
    }

    /// <summary>
    /// The certificate path is relative, so that tests can tell which folder it is resolved in, and
    /// no look-up host is given, so that it must be derived from syncServer.
    /// </summary>
    private const string SchoolFile = """
        {
          // placed once by the ICT coordinator
          "syncServer": "https://school.lan:5443/",
          "resultsServiceCaFile": "school-ca.pem",
          "levelUnlockCode": "4321",
          "historyKeepDays": 200
        }
        """;

    [Fact]
    public void TheComputersFileGivesEveryKeyTheUsersFileLeavesOutWithItsPathsReadBesideIt()
    {
        WriteMachineFile(SchoolFile);

        var config = Load();

        Assert.Equal(("https://school.lan:5443/", "4321", 200), (config.SyncServer, config.LevelUnlockCode, config.HistoryKeepDays));
        Assert.Equal(Path.Combine(MachineFolder, "school-ca.pem"), config.ResolvePath(config.ResultsServiceCaFile));
        Assert.Equal("school.lan", config.ConnectivityHost);
        // The question is asked by property name, not by the key as spelled in the JSON.
        Assert.True(config.IsFromMachine(nameof(QorConfiguration.SyncServer)));
        Assert.Equal(MachinePath, config.MachinePath);
        // The pairing's tokens are per child and per account: kept in the user's folder, never beside the computer's file.
        Assert.Equal(folder, config.DataFolder);
    }

    [Fact]
    public void AKeyTheUsersFileSetsWinsWhateverItsCaseAndANullSwitchesItOff()
    {
        WriteMachineFile(SchoolFile);
        // The three ways a user's file can treat a key of the computer's file: set it in another
        // case, set it to null, and leave it out, as with historyKeepDays, which stays 200.
        File.WriteAllText(ConfigPath, """{ "LevelUnlockCode": "9999", "syncServer": null, "syncFolder": "sync" }""");

        var config = Load();

        Assert.Equal(("9999", null, 200), (config.LevelUnlockCode, config.SyncServer, config.HistoryKeepDays));
        Assert.False(config.IsFromMachine(nameof(QorConfiguration.LevelUnlockCode)));
        // A null is a value the user's file has set, so the key no longer counts as coming from
        // the computer's file.
        Assert.False(config.IsFromMachine(nameof(QorConfiguration.SyncServer)));
        Assert.True(config.IsFromMachine(nameof(QorConfiguration.ResultsServiceCaFile)));
        // The folder is remembered per key: the certificate came from the computer's file, the
        // sync folder from the user's, and each path is resolved beside its own file.
        Assert.Equal(Path.Combine(MachineFolder, "school-ca.pem"), config.ResolvePath(config.ResultsServiceCaFile));
        Assert.Equal(Path.Combine(folder, "sync"), config.ResolvePath(config.SyncFolder));
        // With syncServer switched off there is no school address left to derive a host from.
        Assert.Equal(QorConfiguration.DefaultConnectivityHost, config.ConnectivityHost);
    }

    // Whichever file cannot be read, nothing of either is used, and the adult is told which file and line.
    [Theory]
    [InlineData(true, "{\n  \"syncServer\": \"https://school.lan/\"\n  \"levelUnlockCode\": \"1\"\n}", "Fout in config.json van deze computer ({0}, regel 3)")]
    [InlineData(true, "{\n  \"historyKeepDays\": \"lang\"\n}", "Fout in config.json van deze computer ({0}, regel 2)")]
    [InlineData(true, "null", "Fout in config.json van deze computer ({0})")]
    [InlineData(false, "{\n  \"levelUnlockCode\": 1234\n}", "Fout in config.json (regel 2)")]
    public void AnUnreadableFileOfEitherGivesTheDefaultsAndNamesTheFileAndLine(bool broken, string content, string problem)
    {
        // When the user's file is the broken one, the computer's file is sound, so the nulls
        // asserted below show that its good values are dropped too.
        WriteMachineFile(broken ? content : SchoolFile);
        if (!broken) File.WriteAllText(ConfigPath, content);
        using var log = Log.Capture();

        var config = Load();

        Assert.Equal((null, null), (config.SyncServer, config.LevelUnlockCode));
        Assert.Equal(problem.Replace("{0}", MachinePath, StringComparison.Ordinal) + ": toegangscode en schoolserver staan uit.", config.ReadProblem);
        Assert.Contains(log.Lines, l => l.Contains(broken ? MachinePath : ConfigPath) && l.Contains("cannot be read"));
    }

    // The computer's file names the school server for every account: one a pupil could change is not used.
    [Theory]
    [InlineData(UnixFileMode.GroupWrite, null)]
    [InlineData(UnixFileMode.OtherWrite, null)]
    [InlineData(null, UnixFileMode.OtherWrite)]
    public void AComputerFileOthersMayChangeIsNotUsed(UnixFileMode? fileWrite, UnixFileMode? folderWrite)
    {
        // Unix file modes do not exist on Windows, so the test ends there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        WriteMachineFile(SchoolFile);
        if (fileWrite is { } f) File.SetUnixFileMode(MachinePath, File.GetUnixFileMode(MachinePath) | f);
        // Write access to a folder is enough to replace a file in it, even one that is read-only
        // itself, so the folder's mode counts as much as the file's.
        if (folderWrite is { } d) File.SetUnixFileMode(MachineFolder, File.GetUnixFileMode(MachineFolder) | d);
        using var log = Log.Capture();

        var config = Load();

        Assert.Equal((null, null), (config.SyncServer, config.LevelUnlockCode));
        Assert.Equal($"Fout in config.json van deze computer ({MachinePath}): een leerling kan ze wijzigen; zet map en bestand alleen-lezen; toegangscode en schoolserver staan uit.", config.ReadProblem);
        Assert.Contains(log.Lines, l => l.Contains(MachinePath) && l.Contains("not used"));

        // The same folder made sticky, as /tmp is, keeps others from swapping the file.
        if (folderWrite != null)
        {
            // In a sticky folder only the owner of a file, or of the folder, can remove or rename
            // it, so the write bit no longer rules the file out.
            File.SetUnixFileMode(MachineFolder, File.GetUnixFileMode(MachineFolder) | UnixFileMode.StickyBit);
            Assert.Null(Load().ReadProblem);
        }
    }

    // The coordinator copies the shipped example and takes the comment marks off the lines wanted.
    [Fact]
    public void TheShippedExampleReadsAsItIsAndWithItsSettingsSwitchedOn()
    {
        // The search climbs from the test's output folder until a parent holds the example; if
        // none does, dir ends as null and the test fails on reading it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "tools", "packaging", "config.json.example"))) dir = dir.Parent;
        var example = File.ReadAllText(Path.Combine(dir!.FullName, "tools", "packaging", "config.json.example"));

        WriteMachineFile(example);
        Assert.Equal((null, null), (Load().ReadProblem, Load().SyncServer));

        // A line whose comment marks are followed by a quote is a setting; explanatory comments do
        // not match and stay. The blank in the replaced text keeps the slashes of an https address
        // intact.
        var lines = example.Split('\n').Select(l => l.TrimStart().StartsWith("// \"", StringComparison.Ordinal) ? l.Replace("// ", "", StringComparison.Ordinal) : l);
        var keys = string.Join('\n', lines);
        // Every setting switched on but the last ends in a comma, as JSON asks.
        WriteMachineFile(keys);
        var config = Load();
        Assert.Null(config.ReadProblem);
        Assert.Equal(("https://server.school.example:5443/", "4321"), (config.SyncServer, config.LevelUnlockCode));
        Assert.Equal(Path.Combine(MachineFolder, "school-ca.pem"), config.ResolvePath(config.ResultsServiceCaFile));
    }
}
