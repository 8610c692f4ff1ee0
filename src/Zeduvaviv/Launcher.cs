using System.Diagnostics;
using Qor.Engine;
using Qor.Engine.Raylib;
using Qor.Framework;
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
            var appOptions = new AppOptions { ResourceRoot = root, DataFolder = dataFolder };
            return options.Headless ? RunHeadless(appOptions, options, errors) : RunWindow(appOptions, options, errors);
        }
        finally
        {
            Log.SetFile(null);
        }
    }

    /// <summary>The scene to start at, or null (with the usage error printed) when --scene names none.</summary>
    private static string? PickScene(App app, LaunchOptions options, TextWriter errors)
    {
        ProgramFonts.Apply(app);
        QorPlayFlow.Start(new QorStartOptions { SkipSplash = options.SkipSplash, PlayerName = options.Player, Packet = options.Packet });
        SceneCatalog.RegisterAll(app);
        var name = options.Scene ?? SceneCatalog.FirstScene;
        if (app.Scenes.IsRegistered(name)) return name;
        errors.WriteLine($"Zeduvaviv: no scene named '{name}' (there are: {string.Join(", ", app.Scenes.RegisteredNames.Order(StringComparer.Ordinal))}). {LaunchOptions.Usage}");
        return null;
    }

    private static int RunHeadless(AppOptions appOptions, LaunchOptions options, TextWriter errors)
    {
        using var host = new HeadlessHost(appOptions);
        var scene = PickScene(host.App, options, errors);
        if (scene == null) return 2;
        var watch = Stopwatch.StartNew();
        host.App.Scenes.LoadNow(scene);
        int frames = host.Run(options.Frames ?? int.MaxValue);
        Log.Info($"Ran {frames} frames of '{scene}' headless ({host.App.Clock.Time:0.00} s of host time) in {watch.Elapsed.TotalSeconds:0.00} s.");
        return 0;
    }

    private static int RunWindow(AppOptions appOptions, LaunchOptions options, TextWriter errors)
    {
        var windowOptions = new WindowHostOptions
        {
            MaxFrames = options.Frames ?? 0,
            ScreenshotPath = options.Screenshot,
            ScreenshotAfterFrames = options.AfterFrames ?? LaunchOptions.DefaultAfterFrames,
            TimeFirstFrame = options.TimeFirstFrame,
        };
        using var host = new WindowHost(appOptions, windowOptions);
        var scene = PickScene(host.App, options, errors);
        if (scene == null) return 2;
        return host.Run(app => app.Scenes.LoadNow(scene));
    }
}
