using System.Diagnostics;
using Qor.Engine;
using Qor.Engine.Raylib;
using Qor.Content;
using Qor.Engine.Sdl;
using Qor.Framework;
using Qor.Reports;
using Qor.Scenes;

namespace Zeduvaviv;

/// <summary>Reads the command line, finds the resources and the data folder, and runs a host.</summary>
public static class Launcher
{
    public const string LogFileName = "zeduvaviv.log";

    /// <summary>Runs the program; returns the process exit code (0 done, 1 failed, 2 bad command line).</summary>
    /// <param name="args">The command line.</param>
    /// <param name="output">Where help goes (standard output unless given).</param>
    /// <param name="errors">Where usage and start-up errors go (standard error unless given).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter? output = null, TextWriter? errors = null)
    {
        // Someone to answer a question: the program's own console, a terminal both ways.
        var terminal = output == null && !Console.IsInputRedirected && !Console.IsOutputRedirected ? Console.In : null;
        output ??= Console.Out;
        errors ??= Console.Error;
        var (options, error) = LaunchOptions.Parse(args);
        if (options == null)
        {
            errors.WriteLine(error);
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(LaunchOptions.HelpText);
            return 0;
        }

        var root = ResourceRoot.Locate();
        if (root == null)
        {
            errors.WriteLine($"Zeduvaviv: cannot find the '{ResourceRoot.FolderName}' folder beside the program or above it.");
            return 1;
        }
        var dataFolder = DataFolders.Resolve(options.DataDir);
        try { Directory.CreateDirectory(dataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Zeduvaviv: cannot use the data folder {dataFolder}: {e.Message}");
            return 1;
        }

        Log.SetFile(Path.Combine(dataFolder, LogFileName));
        try
        {
            if (options.Report != null) return RunReport(root, dataFolder, options, output, errors);
            if (options.ExportVoice != null || options.ImportVoice != null) return VoicePackCommand.Run(options, dataFolder, output, errors, terminal);
            if (options.Pair != null) return PairCommand.Run(options.Pair, root, dataFolder, output, errors);
            var voiceInput = options.VoiceInput;
            var appOptions = new AppOptions
            {
                ResourceRoot = root,
                DataFolder = dataFolder,
                Seed = options.Seed,
                Capture = voiceInput == null ? () => SdlCapture.Default() : () => SdlCapture.FromFile(voiceInput),
            };
            if (options.Autoplay != null && options.Screenshot == null && !options.FrameStats) return RunAutoplay(appOptions, options, output, errors);
            return options.Headless ? RunHeadless(appOptions, options, output, errors) : RunWindow(appOptions, options, output, errors);
        }
        finally
        {
            Log.SetFile(null);
        }
    }

    /// <summary>Writes the report of a player, or of all, from the data folder's history; no window, no scene.</summary>
    private static int RunReport(string root, string dataFolder, LaunchOptions options, TextWriter output, TextWriter errors)
    {
        // The file is the output: the database's set-up lines go to the log file only.
        var toConsole = Log.ToConsole;
        Log.ToConsole = false;
        try { return WriteReport(root, dataFolder, options, output, errors); }
        finally { Log.ToConsole = toConsole; }
    }

    private static int WriteReport(string root, string dataFolder, LaunchOptions options, TextWriter output, TextWriter errors)
    {
        using var db = new Qor_DataBaseService(dataFolder, root, new Preferences(dataFolder));
        if (!db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName))
        {
            errors.WriteLine($"Zeduvaviv: cannot make the report: {db.LastError}");
            return 1;
        }
        Qor_DB_User? player = null;
        if (!options.Report!.Equals("all", StringComparison.OrdinalIgnoreCase))
        {
            player = db.GetUserByName(options.Report);
            if (player == null)
            {
                var names = db.GetUsers().Select(u => u.UserName).ToList();
                errors.WriteLine($"Zeduvaviv: no player named '{options.Report}' (there are: {(names.Count == 0 ? "none" : string.Join(", ", names))}).");
                return 1;
            }
        }
        try
        {
            var done = QorReports.Export(db, player, options.Out!, root);
            var answers = done.Answers is { } n ? $" answers={n}" : "";
            output.WriteLine($"report: player={player?.UserName ?? "all"} games={done.Games}{answers} file={done.Path}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Zeduvaviv: cannot write the report {options.Out}: {e.Message}");
            return 1;
        }
    }

    /// <summary>The scene to start at, or null (with the usage error printed) when --scene names none.</summary>
    private static string? PickScene(App app, LaunchOptions options, TextWriter errors)
    {
        ProgramFonts.Apply(app);
        // A day starts on the packet chooser, as its own player unless one is named.
        bool day = options.Day != null;
        QorPlayFlow.Start(new QorStartOptions { SkipSplash = options.SkipSplash || day, PlayerName = options.Player ?? (day ? DayPlayerName : null), Packet = options.Packet });
        SceneCatalog.RegisterAll(app);
        var name = options.Scene ?? SceneCatalog.FirstScene;
        if (SceneCatalog.IsGame(name))
        {
            errors.WriteLine($"Zeduvaviv: the game {name} starts from the game chooser, or with --autoplay {name} --packet N. {LaunchOptions.Usage}");
            return null;
        }
        if (app.Scenes.IsRegistered(name)) return name;
        errors.WriteLine($"Zeduvaviv: no scene named '{name}' (there are: {string.Join(", ", app.Scenes.RegisteredNames.Where(n => !SceneCatalog.IsGame(n)).Order(StringComparer.Ordinal))}). {LaunchOptions.Usage}");
        return null;
    }

    /// <summary>The player a day plays as when none is named.</summary>
    public const string DayPlayerName = "dag";

    /// <summary>
    /// Plays a school day from the packet chooser on; after each game, and at the end, prints a
    /// line with the process's memory and what <paramref name="textures"/> tells of the GPU's.
    /// </summary>
    private static void StartDay(App app, int rounds, TextWriter output, Func<string> textures)
    {
        var holder = new SceneObject("DayPlayer");
        holder.DontDestroyOnLoad();
        var day = holder.AddComponent<QorDayPlayer>();
        day.Rounds = rounds;
        // Each game's peak is its own: the high-water mark is set back after each (Linux), and
        // the day's is the highest of them.
        long dayPeak = 0;
        string Memory()
        {
            using var self = Process.GetCurrentProcess();
            dayPeak = Math.Max(dayPeak, self.PeakWorkingSet64);
            var line = FormattableString.Invariant($"rss_mib={self.WorkingSet64 / 1048576.0:0.0} peak_rss_mib={self.PeakWorkingSet64 / 1048576.0:0.0} gc_heap_mib={GC.GetTotalMemory(false) / 1048576.0:0.0}{textures()}");
            try { File.WriteAllText("/proc/self/clear_refs", "5"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return line;
        }
        day.GameLeft += g => output.WriteLine($"day: round={g.Round} packet={g.Packet} game={g.Scene} result={g.Summary.Result} stars={g.Summary.Stars} {Memory()}");
        day.DayOver += () =>
        {
            var end = Memory();
            output.WriteLine(FormattableString.Invariant($"day over: rounds={rounds} day_peak_rss_mib={dayPeak / 1048576.0:0.0} {end}"));
        };
    }

    private static int RunHeadless(AppOptions appOptions, LaunchOptions options, TextWriter output, TextWriter errors)
    {
        using var host = new HeadlessHost(appOptions);
        var scene = PickScene(host.App, options, errors);
        if (scene == null) return 2;
        var watch = Stopwatch.StartNew();
        host.App.Scenes.LoadNow(scene);
        if (options.Day is { } rounds) StartDay(host.App, rounds, output, () => "");
        int frames = host.Run(options.Frames ?? int.MaxValue);
        // The scene named is the one on screen at the end: the flow may have moved on (a packet
        // from the command line goes on to the game chooser).
        var shown = host.App.Scenes.ActiveScene?.Name ?? scene;
        var from = shown == scene ? "" : $", started at '{scene}'";
        Log.Info($"Ran {frames} frames of '{shown}' headless{from} ({host.App.Clock.Time:0.00} s of host time) in {watch.Elapsed.TotalSeconds:0.00} s.");
        return 0;
    }

    /// <summary>Game time after which an autoplayed game that has not ended counts as stuck.</summary>
    public const double AutoplayGameSecondsLimit = 3600;

    private static int RunAutoplay(AppOptions appOptions, LaunchOptions options, TextWriter output, TextWriter errors)
    {
        using var host = new HeadlessHost(appOptions);
        ProgramFonts.Apply(host.App);
        SceneCatalog.RegisterAll(host.App);
        var player = StartAutoplay(host.App, options, errors, out var code);
        if (player == null) return code;
        var start = host.App.Clock.Time;
        bool reached = false;
        while (host.App.Clock.Time - start < AutoplayGameSecondsLimit && !host.App.QuitRequested)
        {
            host.Step();
            if (player.Finished(out reached)) break;
        }
        var seconds = host.App.Clock.Time - start;
        var summary = player.Summary(reached, seconds, () => host.Step());
        if (!reached) errors.WriteLine($"Zeduvaviv: the game '{options.Autoplay}' did not reach its end ({player.Describe()}).");
        output.WriteLine(summary.Line);
        return reached ? 0 : 1;
    }

    /// <summary>
    /// Prepares the game to autoplay and starts its scene with the player; null (error printed,
    /// <paramref name="exitCode"/> set) when it cannot.
    /// </summary>
    private static QorAutoPlayer? StartAutoplay(App app, LaunchOptions options, TextWriter errors, out int exitCode)
    {
        exitCode = 0;
        var name = options.Autoplay!;
        var known = app.Scenes.IsRegistered(name);
        var problem = known
            ? QorGameSession.Prepare(app, name, options.Packet!.Value, options.Level, options.Category, options.Player)
            : $"no game scene named '{name}'";
        if (problem != null)
        {
            // A game, level or category the content does not have is a bad command line, like any
            // other bad value; a database that cannot be opened is not.
            var usage = !known || Qor.Content.Qor_DataBaseService.Instance is { IsOpen: true };
            errors.WriteLine(usage ? $"Zeduvaviv: cannot autoplay: {problem}. {LaunchOptions.Usage}" : $"Zeduvaviv: cannot autoplay: {problem}.");
            exitCode = usage ? 2 : 1;
            return null;
        }
        var holder = new SceneObject("AutoPlayer");
        holder.DontDestroyOnLoad();
        var player = holder.AddComponent<QorAutoPlayer>();
        player.WrongRate = options.Wrong;
        // In the window the player takes its time, as a child would, so one can follow the game.
        if (!options.Headless && options.Screenshot != null) player.ThinkSeconds = 2.5f;
        // Played in the window to measure it: the program ends a little after the game does.
        if (!options.Headless && options.Screenshot == null) player.QuitWhenFinished = true;
        app.Scenes.LoadNow(QorBaseGameScene.Name);
        return player;
    }

    /// <summary>Seconds from a tap to its screenshot: the feedback is then at its fullest.</summary>
    public const double AnswerShotDelay = 0.13;

    private static int RunWindow(AppOptions appOptions, LaunchOptions options, TextWriter output, TextWriter errors)
    {
        // An autoplayed game's screenshot without --after-frames shows its end, a second after the star.
        QorAutoPlayer? autoplayer = null;
        double? endSeen = null;
        bool AtTheEnd()
        {
            if (autoplayer == null || autoplayer.FinalSummary == null) return false;
            endSeen ??= autoplayer.App.Clock.Time;
            return autoplayer.App.Clock.Time - endSeen.Value >= 1;
        }
        // Asked for, the screenshot shows the answer to a tap: the pop or the shake at its height.
        double? tappedAt = null;
        bool AtTheTap()
        {
            if (autoplayer == null) return false;
            if (tappedAt != null) return autoplayer.App.Clock.Time - tappedAt.Value >= AnswerShotDelay;
            // A game that never gets such a tap (all right, or misses that are no taps) shows its end instead.
            if (!AtTheEnd()) return false;
            Log.Warning($"--shot-at {options.ShotAt}: the game ended without such a tap; the screenshot shows its end.");
            return true;
        }
        if (options.ShotAt != null)
            Log.Written += (_, line) =>
            {
                if (tappedAt == null && autoplayer != null && line.StartsWith("tap: ", StringComparison.Ordinal) && line.EndsWith(" " + options.ShotAt, StringComparison.Ordinal))
                    tappedAt = autoplayer.App.Clock.Time;
            };
        var windowOptions = new WindowHostOptions
        {
            IconPath = "Art/AppIcon",
            ComposeTablePath = "Input/Compose",
            MaxFrames = options.Frames ?? 0,
            ScreenshotPath = options.Screenshot,
            ScreenshotAfterFrames = options.AfterFrames ?? LaunchOptions.DefaultAfterFrames,
            TimeFirstFrame = options.TimeFirstFrame,
            FrameStats = options.FrameStats,
            Unpaced = options.Day != null,
            ScreenshotWhen = options.ShotAt != null ? AtTheTap : options.Autoplay != null && options.AfterFrames == null ? AtTheEnd : null,
        };
        using var host = new WindowHost(appOptions, windowOptions);
        var scene = PickScene(host.App, options, errors);
        if (scene == null) return 2;
        if (options.Autoplay != null)
        {
            int failed = 0;
            var code = host.Run(app =>
            {
                autoplayer = StartAutoplay(app, options, errors, out failed);
                if (autoplayer == null) app.Quit();
                // At the end asked for, the game goes at the usual pace.
                else if (windowOptions.ScreenshotWhen != null) autoplayer.ThinkSeconds = 0.8f;
            });
            if (failed != 0) return failed;
            // The same last line as headless, with what became of the result.
            if (autoplayer?.FinalSummary is { } summary)
            {
                output.WriteLine(summary.Line);
                if (!summary.ReachedEnd) return 1;
            }
            return code;
        }
        return host.Run(app =>
        {
            app.Scenes.LoadNow(scene);
            if (options.Day is { } rounds) StartDay(app, rounds, output, () => " " + host.TextureStats);
        });
    }
}
