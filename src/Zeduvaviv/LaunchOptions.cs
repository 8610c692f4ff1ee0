/*
 * Turns the argument list into an immutable LaunchOptions, or into one error text; exactly one of
 * the two is null. Parse walks the arguments once: it splits a name from its value, checks the
 * name with IsKnown and for repeats, then sets a flag or converts a value onto a new copy of the
 * record. After the loop it checks combinations, and the first rule broken gives the error.
 * Launcher prints that error and returns 2, and otherwise relies on the rules checked here. A new
 * option needs a property, a place in IsKnown (through IsFlag if it takes no value), a switch case
 * and its text in Usage and HelpText.
 */
using System.Globalization;
using Qor.Reports;

namespace Zeduvaviv;

/// <summary>The command line of the program, read by <see cref="Parse"/>.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// Kept on one line because Fail appends it to an error that is meant to be a single line;
    /// Launcher does the same when it refuses a scene.
    /// </summary>
    public const string Usage =
        "Usage: Zeduvaviv [--headless] [--frames N] [--screenshot FILE [--after-frames N]] [--data-dir DIR] [--scene NAME] [--skip-splash] [--player NAME] [--packet N] [--autoplay SCENE --packet N [--level L | --category KEY] [--wrong RATE] [--seed N] [--shot-at right|wrong]] [--frame-stats] [--time-first-frame] [--report PLAYER|all --out FILE.pdf|FILE.csv] [--export-voice FILE [--speaker NAME] | --import-voice FILE] [--voice-input WAV] [--pair CODE] [--day ROUNDS] [--help]";

    public bool Headless { get; init; }
    /// <summary>
    /// Null means not given, as for the other nullable options. Launcher then runs headless for up
    /// to int.MaxValue frames and hands the window a MaxFrames of 0.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public int? AfterFrames { get; init; }
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public bool TimeFirstFrame { get; init; }
    public bool SkipSplash { get; init; }
    public string? Player { get; init; }
    public int? Packet { get; init; }
    public bool Help { get; init; }
    public string? Autoplay { get; init; }
    public string? Level { get; init; }
    public string? Category { get; init; }
    /// <summary>
    /// Not nullable, so 0 can mean either "not given" or "--wrong 0". Parse looks in its set of
    /// seen names when it has to tell the two apart.
    /// </summary>
    public double Wrong { get; init; }
    public int? Seed { get; init; }
    /// <summary>With an autoplayed screenshot: taken a moment after the first tap judged so ("right" or "wrong").</summary>
    public string? ShotAt { get; init; }
    public bool FrameStats { get; init; }
    public string? Report { get; init; }
    public string? Out { get; init; }
    public string? ExportVoice { get; init; }
    public string? ImportVoice { get; init; }
    public string? Speaker { get; init; }
    public string? VoiceInput { get; init; }
    public string? Pair { get; init; }
    /// <summary>Rounds of a school day: every game of packets 1 and 2 played through the choosers in one process.</summary>
    public int? Day { get; init; }

    /// <summary>Frames before the screenshot is taken when --after-frames is not given: enough for a scene to settle.</summary>
    public const int DefaultAfterFrames = 10;

    /// <summary>
    /// The "default 10" in this text is typed by hand, so it has to change together with
    /// DefaultAfterFrames.
    /// </summary>
    public static string HelpText => Usage + "\n\n" + string.Join("\n",
        "  --headless          run without a window (nothing drawn, no sound) until the program quits",
        "  --frames N          run N frames, then exit",
        "  --screenshot FILE   save the canvas as a PNG file, then exit (window only)",
        "  --after-frames N    frames to run before the screenshot (default 10)",
        "  --shot-at ANSWER    with --autoplay and --screenshot: the screenshot shows the first",
        "                      right or wrong tap's answer on screen, a moment after the tap",
        "  --data-dir DIR      keep preferences, progress and the log in DIR",
        "                      (default: $ZEDUVAVIV_DATA_DIR, else $XDG_DATA_HOME/zeduvaviv)",
        "  --scene NAME        start at the named scene instead of the first one",
        "  --skip-splash       start after the splash screen",
        "  --player NAME       play as NAME (made when there is no such player), skipping the player screen",
        "  --packet N          choose packet N (1, 2 or 3) and go on to the game chooser",
        "  --autoplay SCENE    play the game of that scene (in packet --packet) to its end by itself,",
        "                      headless unless a screenshot is asked for (of its end, without",
        "                      --after-frames); prints one summary line",
        "  --level L           autoplay a level of the packet (its number or its text)",
        "  --category KEY      autoplay one category of the packet, e.g. 110-a",
        "  --wrong RATE        share of wrong taps when autoplaying (0 to 1); half as often the help line",
        "  --seed N            the seed of the game's random draws: the same seed plays the same turns",
        "                      (every play logs its seed)",
        "  --frame-stats       print the frames' own cost (without the buffer swap) and the peak memory",
        "                      at the end (window only); with --autoplay the game is played in the window",
        "  --time-first-frame  print the time from process start to the first drawn frame, then exit",
        "  --report PLAYER     write the teacher's report of a player (or 'all' players) to --out, then exit",
        "  --out FILE          the report's file: FILE.pdf to print, FILE.csv for the raw answers",
        "  --export-voice FILE write the data folder's recordings to a voice pack (zip), then exit",
        "  --speaker NAME      with --export-voice: the speaker named in the pack",
        "  --import-voice FILE bring a voice pack's recordings into the data folder, then exit;",
        "                      a refused pack exits with 1 and its reason",
        "  --voice-input WAV   record from a virtual microphone that says this WAV file",
        "  --pair CODE         pair this computer with its class on the school server (the teacher's",
        "                      pairing code): fetch the children's tokens over HTTPS, then exit",
        "  --day ROUNDS        play a school day in one process: every game of packets 1 and 2, through",
        "                      the choosers, ROUNDS times; prints the memory after each game",
        "  --help              show this text");

    /// <summary>Reads the arguments; the error is one line, meant for stderr with exit code 2.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // Holds names after "=value" is cut off and -h is turned into --help. It catches repeats
        // in the loop, and the combination rules use it to ask whether an option was given at all.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            // Accept --frames=30 as well as --frames 30.
            int eq = arg.IndexOf('=');
            // Cuts at the first "=" only, so "--player=a=b" gives the value "a=b". With eq > 2 the
            // name has at least one character after the dashes: "--=x" stays whole and is refused
            // as unknown. "--frames=" gives an empty inline value, not null, which the blank check
            // below refuses.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            // Done before the repeat check, so "-h --help" counts as the same option given twice.
            if (name == "-h") name = "--help";
            if (!IsKnown(name)) return Fail(arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            // Add returns false for a name already in the set. A repeat is an error instead of the
            // last one winning, also across both spellings, as in "--frames=3 --frames 4".
            if (!seen.Add(name)) return Fail($"{name} is given twice");

            if (IsFlag(name))
            {
                // Tests for null and not for empty, so "--headless=" is refused as well.
                if (inline != null) return Fail($"{name} takes no value");
                // The last arm stands for --help. A flag added to IsFlag without an arm of its own
                // here would turn on Help.
                o = name switch
                {
                    "--headless" => o with { Headless = true },
                    "--time-first-frame" => o with { TimeFirstFrame = true },
                    "--frame-stats" => o with { FrameStats = true },
                    "--skip-splash" => o with { SkipSplash = true },
                    _ => o with { Help = true },
                };
                continue;
            }

            string? value = inline;
            if (value == null)
            {
                // A next argument that starts with "--" and goes on is taken for an option, so
                // "--frames --headless" reports a missing value. A single dash passes: "--frames
                // -5" reaches the number check and gets its clearer message. A value that does
                // begin with two dashes can be given as "--player=--x".
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    return Fail(NeedsValue(name));
                // Moves the loop's own index on, so the value is not read again as an argument.
                value = args[++i];
            }
            if (string.IsNullOrWhiteSpace(value)) return Fail(NeedsValue(name));

            // There is no default case: a name that IsKnown accepts but that has no case here
            // would have its value dropped without an error.
            switch (name)
            {
                case "--frames":
                case "--after-frames":
                case "--day":
                    // NumberStyles.None takes digits only, so "+5", "-5", " 5" and "1,000" fail,
                    // as does a number above int.MaxValue.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        return Fail($"{name} wants a whole number of at least 1, not '{value}'");
                    o = name switch { "--frames" => o with { Frames = n }, "--day" => o with { Day = n }, _ => o with { AfterFrames = n } };
                    break;
                // Text values are stored as typed. Whether a scene or player exists is found out
                // later by Launcher, once the scenes are registered or the database is open.
                case "--screenshot": o = o with { Screenshot = value }; break;
                case "--data-dir": o = o with { DataDir = value }; break;
                case "--scene": o = o with { Scene = value }; break;
                case "--player": o = o with { Player = value }; break;
                case "--autoplay": o = o with { Autoplay = value }; break;
                case "--level": o = o with { Level = value }; break;
                case "--category": o = o with { Category = value }; break;
                case "--report": o = o with { Report = value }; break;
                case "--out":
                    // Refused while parsing, so a wrong file name stops the program before a
                    // database is opened for the report.
                    if (!QorReports.IsExportFile(value))
                        return Fail($"--out wants a file ending in .pdf or .csv, not '{value}'");
                    o = o with { Out = value };
                    break;
                case "--export-voice": o = o with { ExportVoice = value }; break;
                case "--import-voice": o = o with { ImportVoice = value }; break;
                case "--speaker": o = o with { Speaker = value }; break;
                case "--voice-input": o = o with { VoiceInput = value }; break;
                case "--pair": o = o with { Pair = value }; break;
                case "--shot-at":
                    // The exact lower-case words matter: Launcher compares the end of the logged
                    // "tap: " lines with this value, ordinally.
                    if (value is not ("right" or "wrong")) return Fail($"--shot-at wants right or wrong, not '{value}'");
                    o = o with { ShotAt = value };
                    break;
                case "--wrong":
                    // Written as "not within 0 to 1" because "NaN" parses as a double and fails
                    // both comparisons; "w < 0 || w > 1" would let it through. The invariant
                    // culture makes "0.25" valid on every computer and "0,25" an error.
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var w) || !(w >= 0 && w <= 1))
                        return Fail($"--wrong wants a number from 0 to 1, not '{value}'");
                    o = o with { Wrong = w };
                    break;
                case "--seed":
                    // Zero is a valid seed, so unlike --frames there is no lower bound to check
                    // after the digits-only parse.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                        return Fail($"--seed wants a whole number from 0 to {int.MaxValue}, not '{value}'");
                    o = o with { Seed = seed };
                    break;
                case "--packet":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var packet) || packet is < 1 or > 3)
                        return Fail($"--packet wants 1, 2 or 3, not '{value}'");
                    o = o with { Packet = packet };
                    break;
            }
        }

        // Help skips the combination rules, so "--help --report all" still shows the text. An
        // unknown name or a bad value anywhere on the line has already failed in the loop.
        if (o.Help) return (o, null);
        // True when just one of the two is given. Launcher's report code uses Out without a null
        // check on the strength of this rule.
        if ((o.Report == null) != (o.Out == null)) return Fail("--report and --out go together");
        if (o.Report != null && (o.Autoplay != null || o.Scene != null || o.Screenshot != null || o.Headless || o.Frames != null))
            return Fail("--report writes a file and exits; leave out the options that run the program");
        if (o.AfterFrames != null && o.Screenshot == null) return Fail("--after-frames goes with --screenshot");
        if (o.ShotAt != null && (o.Autoplay == null || o.Screenshot == null)) return Fail("--shot-at goes with --autoplay and --screenshot");
        if (o.Headless && o.Screenshot != null) return Fail("--screenshot needs the window; leave out --headless");
        // Asks the set for --wrong, since its value cannot show that it was given: "--wrong 0"
        // without --autoplay is refused too.
        if (o.Autoplay == null && (o.Level != null || o.Category != null || seen.Contains("--wrong")))
            return Fail("--level, --category and --wrong go with --autoplay");
        // Launcher reads Packet.Value when it starts an autoplayed game, which would throw without
        // this rule.
        if (o.Autoplay != null && o.Packet == null) return Fail("--autoplay needs --packet");
        if (o.Level != null && o.Category != null) return Fail("give --level or --category, not both");
        if (o.Day != null && (o.Autoplay != null || o.Scene != null || o.Packet != null || o.Screenshot != null))
            return Fail("--day goes through the choosers itself; leave out --autoplay, --scene, --packet and --screenshot");
        if (o.Autoplay != null && o.Scene != null) return Fail("--autoplay starts its own scene; leave out --scene");
        if (o.Headless && o.FrameStats) return Fail("--frame-stats needs the window; leave out --headless");
        // Looks at the disk during parsing; a relative path is resolved against the current
        // directory.
        if (o.VoiceInput != null && !File.Exists(o.VoiceInput)) return Fail($"--voice-input: no file '{o.VoiceInput}'");
        if (o.ExportVoice != null && o.ImportVoice != null) return Fail("give --export-voice or --import-voice, not both");
        if (o.Speaker != null && o.ExportVoice == null) return Fail("--speaker goes with --export-voice");
        // Lists what is allowed instead of what is refused, so a newly added option is kept away
        // from --pair without a change here. Earlier rules still answer first: "--pair X --report
        // all" gets the --report and --out message.
        if (o.Pair != null && seen.Any(n => n is not ("--pair" or "--data-dir")))
            return Fail("--pair koppelt met de schoolserver en stopt dan; geef er alleen --data-dir bij");
        if (o.Headless && o.TimeFirstFrame) return Fail("--time-first-frame needs the window; leave out --headless");
        return (o, null);
    }

    /// <summary>
    /// The --pair text has to begin with "--pair " because Fail recognises it by that prefix and
    /// then leaves out the English usage.
    /// </summary>
    private static string NeedsValue(string name) => name == "--pair" ? "--pair heeft de koppelcode van de klas nodig: --pair CODE" : $"{name} needs a value";

    private static bool IsFlag(string name) => name is "--headless" or "--time-first-frame" or "--frame-stats" or "--skip-splash" or "--help";

    /// <summary>
    /// Names must match exactly, case included: "--Frames" is unknown.
    /// </summary>
    private static bool IsKnown(string name) =>
        IsFlag(name) || name is "--frames" or "--screenshot" or "--after-frames" or "--data-dir" or "--scene" or "--player" or "--packet"
            or "--autoplay" or "--level" or "--category" or "--wrong" or "--report" or "--out" or "--seed"
            or "--export-voice" or "--import-voice" or "--speaker" or "--voice-input" or "--pair" or "--shot-at" or "--day";

    // The options' list is in English, for whoever runs the program by hand; the pairing adult gets the Dutch line alone.
    private static (LaunchOptions?, string?) Fail(string problem) =>
        (null, problem.StartsWith("--pair ", StringComparison.Ordinal) ? $"Zeduvaviv: {problem}." : $"Zeduvaviv: {problem}. {Usage}");
}
