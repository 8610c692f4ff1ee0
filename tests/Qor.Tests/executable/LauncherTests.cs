/*
 * Runs the launcher from command line to exit code and checks what it leaves behind: log lines,
 * printed text, requests to a test service and files in the data folder. Most tests call
 * Launcher.Run inside the test process and catch its output in StringWriters; the one on missing
 * content starts the program as a process of its own. Finished runs are expected to return 0 and
 * usage errors 2. Runs that may write get a data folder under the temp directory, which Dispose
 * removes.
 */
using Qor.Engine;
using Zeduvaviv;

namespace Qor.Tests.Executable;

public sealed class LauncherTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder, so a test can tell from its absence that a
    /// refused run wrote nothing. The GUID keeps test cases apart.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "zeduvaviv-launch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Help and refused command lines leave no folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    [Fact]
    public void Runs_the_first_scene_headless_for_the_frames_asked_and_logs_into_the_data_folder()
    {
        // Has to start before the run, whose lines it collects.
        using var log = Log.Capture();
        int code = Launcher.Run(["--headless", "--frames", "30", "--data-dir", dataDir]);
        Assert.Equal(0, code);
        // 30 frames are reported as 1.00 s, so a headless frame counts as 1/30 s.
        Assert.Contains(log.Lines, l => l.StartsWith("Ran 30 frames of 'SplashScreen' headless (1.00 s of host time)", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(dataDir, Launcher.LogFileName)));
    }

    [Fact]
    public void The_frames_line_names_the_scene_shown_at_the_end_when_the_flow_moved_on()
    {
        using var log = Log.Capture();
        Assert.Equal(0, Launcher.Run(["--headless", "--frames", "60", "--skip-splash", "--player", "p", "--packet", "1", "--data-dir", dataDir]));
        // The scene at the end comes first and the starting scene after it. The match stops at the
        // bracket, leaving the reported time open.
        Assert.Contains(log.Lines, l => l.StartsWith("Ran 60 frames of 'GameChooser_Scene_modified' headless, started at 'PacketChooser_Scene' (", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--frames x")]
    [InlineData("--nope")]
    public void A_bad_command_line_exits_with_2_before_anything_starts(string commandLine)
    {
        var stderr = new StringWriter();
        Assert.Equal(2, Launcher.Run([.. commandLine.Split(' '), "--data-dir", dataDir], errors: stderr));
        // TrimEnd drops the closing line break, which would otherwise count as a second, empty
        // line.
        Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
        Assert.False(Directory.Exists(dataDir), "nothing is written for a bad command line");
    }

    [Fact]
    public void Help_lists_every_option_and_exits_with_0()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--help"], output: stdout));
        foreach (var option in new[] { "--headless", "--frames", "--screenshot", "--after-frames", "--data-dir", "--scene", "--time-first-frame" })
            Assert.Contains(option, stdout.ToString());
    }

    // A game alone is a dead screen: it needs the base game that the chooser or an autoplay prepares.
    [Theory]
    [InlineData("Nowhere", "no scene named 'Nowhere' (there are: ")]
    [InlineData("Letterverslinder", "the game Letterverslinder starts from the game chooser, or with --autoplay Letterverslinder --packet N")]
    public void A_scene_that_cannot_start_alone_is_a_usage_error(string scene, string said)
    {
        var stderr = new StringWriter();
        Assert.Equal(2, Launcher.Run(["--headless", "--frames", "1", "--scene", scene, "--data-dir", dataDir], errors: stderr));
        var line = Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
        Assert.Contains(said, line);
        // The scenes offered for an unknown name include Demo but leave out a game such as
        // Letterverslinder, which --scene refuses anyway.
        if (scene == "Nowhere") Assert.Contains("Demo, ", line);
        if (scene == "Nowhere") Assert.DoesNotContain("Letterverslinder", line);
    }

    [Fact]
    public void Autoplay_plays_a_game_to_its_end_and_prints_the_summary_as_its_last_line()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--autoplay", "DeTijdTikt", "--packet", "1", "--wrong", "0.2", "--data-dir", dataDir], stdout, stderr));
        var last = stdout.ToString().TrimEnd().Split('\n')[^1];
        // No --seed is given, so the seed and the counts that hang on chance are matched as any
        // digits, while 20 correct answers and one star are required whatever the seed. The data
        // folder names no results service, hence "stored" rather than "sent".
        Assert.Matches(@"^autoplay: scene=DeTijdTikt asked=\d+ correct=20 wrong=\d+ hints=\d+ stars=1 result=stored seconds=\d+\.\d seed=\d+$", last);
    }

    [Fact]
    public async Task Autoplay_without_headless_says_sent_for_a_result_the_service_accepted()
    {
        using var certificates = Qor.Tests.Progress.TestCertificates.Create();
        await using var server = await Qor.Tests.Progress.ResultsTestServer.StartAsync(certificates.Server);
        // The folder must exist before the CA file and the configuration are written into it, and
        // the server must already run, since its address goes into that configuration.
        Directory.CreateDirectory(dataDir);
        new Qor.Navigation.QorConfiguration
        {
            ResultsServiceAddress = server.Address.ToString(),
            ResultsServiceToken = "tok",
            ResultsServiceCaFile = certificates.WriteCaPem(dataDir),
            ConnectivityHost = "localhost",
        }.Save(Path.Combine(dataDir, Qor.Navigation.QorConfiguration.FileName));
        var stdout = new StringWriter();

        Assert.Equal(0, Launcher.Run(["--autoplay", "Robots", "--packet", "1", "--data-dir", dataDir], stdout, new StringWriter()));

        Assert.Contains(" result=sent ", stdout.ToString().TrimEnd().Split('\n')[^1]);
        // One result must reach the service in one request, without a repeat.
        Assert.Single(server.Requests);
    }

    [Theory]
    [InlineData("--autoplay NoSuchGame --packet 1", "no game scene named 'NoSuchGame'")]
    [InlineData("--autoplay Robots --packet 1 --level 999", "packet 1 has no level '999'")]
    [InlineData("--autoplay Robots --packet 1 --category zzz", "packet 1 has no category 'zzz'")]
    public void A_game_level_or_category_the_content_lacks_is_a_usage_error_of_the_program(string commandLine, string problem)
    {
        var (code, _, errors) = ProgramProcess.Run([.. commandLine.Split(' '), "--headless", "--data-dir", dataDir]);
        Assert.Equal(2, code);
        var line = Assert.Single(errors.TrimEnd().Split('\n'));
        Assert.Contains("cannot autoplay: " + problem, line);
        Assert.Contains("Usage: ", line);
    }

    [Theory]
    [InlineData("Wonderlamp")]
    [InlineData("Letterrooster")]
    public void The_same_seed_replays_an_autoplay_exactly_and_another_seed_plays_other_turns(string game)
    {
        (string line, string turns) Play(int seed, string folder)
        {
            // Plays one seeded game in a subfolder of its own, then returns the summary line and
            // the turns read back from the stored results.
            var stdout = new StringWriter();
            Assert.Equal(0, Launcher.Run(["--autoplay", game, "--packet", "1", "--wrong", "0.3", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--data-dir", Path.Combine(dataDir, folder)], stdout, new StringWriter()));
            var prefs = new Preferences(Path.Combine(dataDir, folder));
            // Single throws unless exactly one key holds results, which is why each run needs a
            // fresh folder. Keys with the identity suffix share the "toSave" start and are passed
            // over.
            var results = Qor.Progress.ResultsJson.DeserializeList(prefs.GetString(prefs.Keys.Single(k => k.StartsWith("toSave", StringComparison.Ordinal) && !k.EndsWith(Qor.Progress.ResultsStore.IdentitySuffix, StringComparison.Ordinal))));
            // The answer options are joined in their stored order, so a replay must repeat that
            // order as well as the questions, answers and hints.
            var turns = string.Join("\n", results.SelectMany(r => r.answers).Select(a => $"{a.question}>{a.answer} [{string.Join(",", a.answerOptions)}] {a.hintEar}{a.hintMachine}"));
            return (stdout.ToString().TrimEnd().Split('\n')[^1], turns);
        }
        var first = Play(42, "a");
        Assert.EndsWith(" seed=42", first.line);
        // Compares the whole pair, so the seconds in the summary line must repeat too, not just
        // the turns.
        Assert.Equal(first, Play(42, "b"));
        // Compares turns only, because the summary lines differ anyway by the seed they print.
        Assert.NotEqual(first.turns, Play(43, "c").turns);
    }

    /// <summary>
    /// The second value is a piece of a regular expression, set into the pattern below, so literal
    /// brackets in it are escaped. A level writes two word files, a category none.
    /// </summary>
    [Theory]
    [InlineData("--level 9", @"pool=12 targets=5 fill-ins=15 files=2 in .+", 2)]
    [InlineData("--category 211-a", @"pool=\d+ targets=5 fill-ins=15 files=0 \(no level chosen.*\)", 0)]
    public void Autoplaying_the_word_report_shows_its_lists_and_ends_with_what_it_showed(string choice, string shown, int files)
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--autoplay", "WOORDINFO", "--packet", "2", .. choice.Split(' '), "--data-dir", dataDir], stdout, new StringWriter()));
        var last = stdout.ToString().TrimEnd().Split('\n')[^1];
        Assert.Matches(@"^autoplay: scene=WOORDINFO report: " + shown + @" seconds=\d+\.\d seed=\d+$", last);
        // GetFiles throws on a missing folder, so even the run that expects no files must have
        // created it.
        Assert.Equal(files, Directory.GetFiles(dataDir, "Level_2_*.txt").Length);
    }
}
