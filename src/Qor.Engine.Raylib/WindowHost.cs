using System.Diagnostics;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Qor.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Qor.Engine.Raylib;

public sealed record WindowHostOptions
{
    public string Title { get; init; } = "Zeduvaviv";

    /// <summary>A compose table that X's input method reads instead of the locale's (see <see cref="ComposeTable"/>): a resource path, or none.</summary>
    public string? ComposeTablePath { get; init; }

    /// <summary>The window's icon: a picture's resource path (without extension), or none.</summary>
    public string? IconPath { get; init; }

    /// <summary>Stop after this many frames; 0 runs until the window closes or the app quits.</summary>
    public int MaxFrames { get; init; }

    /// <summary>Save the canvas as PNG after <see cref="ScreenshotAfterFrames"/> frames, then stop.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotAfterFrames { get; init; } = 10;

    /// <summary>When set, the screenshot is taken on the first frame this answers true, instead of after a number of frames.</summary>
    public Func<bool>? ScreenshotWhen { get; init; }

    /// <summary>Print how long the first frame took from process start, then stop.</summary>
    public bool TimeFirstFrame { get; init; }

    /// <summary>Run frames one after another, each a frame's step of game time, without waiting for the clock (a day measured in minutes, not hours).</summary>
    public bool Unpaced { get; init; }

    /// <summary>Keep the cost of every frame (update and draw submission, without the buffer swap) and the peak memory; printed at the end.</summary>
    public bool FrameStats { get; init; }
}

/// <summary>What the window's platform gives the engine: Raylib text measuring and sound.</summary>
public sealed class RaylibPlatform : IPlatform
{
    internal RaylibPlatform(RaylibFonts fonts, RaylibAudio audio) { Fonts = fonts; AudioOutput = audio; }
    internal RaylibFonts Fonts { get; }
    internal RaylibAudio AudioOutput { get; }
    public ITextMeasurer Text => Fonts;
    public IAudioOutput Audio => AudioOutput;
}

/// <summary>
/// Runs an app in a resizable native window. The scenes draw on a 1920x1080 canvas that is
/// scaled to fit the window and letterboxed; it is drawn straight into the window (a canvas
/// texture would hold two more full-size buffers), and into a texture only for a screenshot.
/// Frames are paced to the app's target frame rate and timed by the real clock.
/// </summary>
public sealed class WindowHost : IDisposable
{
    // A stall (a dragged window, a slow load) must not make routines jump far ahead.
    private const float MaxFrameStep = 0.25f;
    // The devices are polled this often while a frame waits; resting, a little less often (a
    // child's tap lasts far longer, and still starts the next frame at once).
    private const double PollSeconds = 0.010;
    private const double RestingPollSeconds = 0.020;
    // A screen that stayed the same, with nothing spoken, is updated less often the longer it
    // stays so, until it changes or the child does something (which starts a frame at once):
    // a timer of a still screen may then start its motion up to a rest's step late.
    private static readonly (double StillSeconds, double Step)[] Rests = [(5, 0.2), (1, 0.1)];

    private readonly WindowHostOptions options;
    private readonly RaylibFonts fonts;
    private readonly RaylibAudio audio = new();
    private readonly RaylibInput input = new();
    private readonly InputFrame frame = new();
    private readonly RaylibRenderer renderer;
    private readonly RedrawGate gate = new();
    private double lastDrawnAt;
    private bool windowOpen;
    private volatile bool releaseTextures, releaseAtlases;

    public WindowHost(AppOptions appOptions, WindowHostOptions? options = null)
    {
        this.options = options ?? new WindowHostOptions();
        App? app = null;
        fonts = new RaylibFonts(() => app?.Resources.LoadFont(RaylibFonts.DefaultFontPath));
        renderer = new RaylibRenderer(fonts);
        App = app = new App(appOptions, new RaylibPlatform(fonts, audio));
        // Textures are freed on the drawing thread: pictures before the next frame is drawn, text
        // atlases after it, once the new scene has drawn what it shows.
        App.Resources.Released += () =>
        {
            fonts.SceneLoading();
            releaseTextures = releaseAtlases = true;
        };
    }

    public App App { get; }

    /// <summary>Frames run so far, drawn or not.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Frames drawn so far: a frame that would draw the last picture again is skipped.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Milliseconds of each frame's own work (input, update, draw submission), when frame stats are kept.</summary>
    public List<double> FrameCostsMs { get; } = new();

    private long submitted;

    /// <summary>What the GPU holds now: the pictures' textures and the text atlases, with their memory.</summary>
    public string TextureStats => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"picture_textures={renderer.TextureCount} picture_textures_mib={renderer.TextureBytes / 1048576.0:0.0} text_atlases={fonts.AtlasCount.Made} text_atlases_drawn={fonts.AtlasCount.Drawn} text_textures_mib={fonts.TextureBytes / 1048576.0:0.0}");

    /// <summary>
    /// Opens the window while <paramref name="start"/> loads the first scene (on another thread:
    /// it must not use the window itself), then runs frames
    /// until the window closes, the app quits or a frame limit is reached. Returns a process
    /// exit code: 0, or 1 when the window or the screenshot could not be made.
    /// </summary>
    public int Run(Action<App> start)
    {
        if (DisplayCheck.Problem(out var display) is { } problem)
        {
            Log.Error($"Cannot open a window: {problem}. Run with --headless, or under xvfb-run (see README.md).");
            return 1;
        }
        NativeHeap.HandBackBigBlocks();
        ComposeTable.UseDeadKeysOnly(options.ComposeTablePath == null ? null : App.Resources.Resolve(options.ComposeTablePath, [""]));
        // Opening the window is mostly waiting on the GL driver, so the first scene is built
        // meanwhile on another thread. Nothing else touches the app until it is done; text is
        // measured without the GPU, and textures are made only when drawing. The sound device
        // opens after the first frame (see RaylibAudio.OpenInBackground).
        ExceptionDispatchInfo? failure = null;
        Raylib_cs.Image icon = default;
        var build = new Thread(() =>
        {
            try
            {
                icon = DecodeIcon();
                start(App);
                WarmUp();
            }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        }) { Name = "first scene", IsBackground = true };
        build.Start();
        bool opened = OpenWindow();
        DisplayCheck.Release(display);
        build.Join();
        if (opened) SetIcon(icon);
        else if (RL.IsImageValid(icon)) RL.UnloadImage(icon);
        failure?.Throw();
        if (!opened) return 1;
        // The first scene's load asked to free textures, but none were made yet; keep the warm-up.
        releaseTextures = false;
        var canvasSize = new Vector2(Canvas.Width, Canvas.Height);
        double last = RL.GetTime();
        while (!App.QuitRequested)
        {
            if (RL.WindowShouldClose()) { App.Quit(); break; }
            double frameStart = RL.GetTime();
            float step = FramesRun == 0 || options.Unpaced ? FrameSeconds : (float)Math.Min(frameStart - last, MaxFrameStep);
            last = frameStart;

            long work = Stopwatch.GetTimestamp();
            var box = Letterbox.Fit(canvasSize, new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()));
            input.Read(frame, box);
            if (frame.KeysPressed.Remove(Key.F11)) SwitchFullScreen();
            App.Frame(step, frame);
            audio.Update();
            FramesRun++;
            // A frame that would draw the same picture is neither drawn nor swapped: the
            // window keeps showing the last one, and a still screen costs next to nothing.
            if (gate.ShouldDraw(App.DrawFingerprint(), box, WindowState()))
            {
                lastDrawnAt = frameStart;
                Draw(box);
                FramesDrawn++;
                if (FramesDrawn == 1) audio.OpenInBackground();
                if (options.FrameStats) FrameCostsMs.Add(Stopwatch.GetElapsedTime(work, submitted).TotalMilliseconds);
            }

            if (options.TimeFirstFrame && FramesDrawn == 1)
            {
                var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Console.WriteLine($"first frame: {ms:0} ms after process start");
                break;
            }
            if (options.ScreenshotPath != null && (options.ScreenshotWhen?.Invoke() ?? FramesRun >= options.ScreenshotAfterFrames))
                return SaveCanvas(options.ScreenshotPath) ? 0 : 1;
            if (options.MaxFrames > 0 && FramesRun >= options.MaxFrames) break;
            if (options.Unpaced) RL.PollInputEvents();
            else WaitForNextFrame(frameStart);
        }
        if (options.FrameStats) PrintFrameStats();
        return 0;
    }

    // What the window system may have done to the picture: shown it again after it was
    // minimised or hidden, or given the focus back (a window that came up over it went away).
    private static int WindowState() =>
        (RL.IsWindowFocused() ? 1 : 0) | (RL.IsWindowMinimized() ? 2 : 0) | (RL.IsWindowHidden() ? 4 : 0) | (RL.IsWindowState(ConfigFlags.BorderlessWindowMode) ? 8 : 0);

    private void PrintFrameStats()
    {
        var costs = FrameCostsMs.Skip(30).Order().ToList();
        Console.WriteLine($"frames: run={FramesRun} drawn={FramesDrawn}");
        if (costs.Count == 0) return;
        double At(double q) => costs[(int)Math.Min(costs.Count - 1, q * costs.Count)];
        using var self = Process.GetCurrentProcess();
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"frame stats: frames={costs.Count} median_ms={At(0.5):0.00} p95_ms={At(0.95):0.00} max_ms={costs[^1]:0.00} peak_rss_mib={self.PeakWorkingSet64 / 1048576.0:0.0} peak_picture_textures_mib={renderer.PeakTextureBytes / 1048576.0:0.0} text_textures_mib={fonts.TextureBytes / 1048576.0:0.0} text_atlases={fonts.AtlasCount.Made} text_atlases_drawn={fonts.AtlasCount.Drawn}"));
    }

    // Lays out the first scene's labels (rasterising their fonts) and decodes its pictures, so
    // that the first frame only has to upload them: the pictures beside the text, on a thread
    // of their own. What a hidden panel holds waits until the panel shows.
    private void WarmUp()
    {
        var pictures = Task.Run(() =>
        {
            foreach (var image in App.FindObjectsOfType<Qor.Engine.UI.Image>())
                if (image.Sprite is { } sprite && Shown(image)) renderer.Prepare(sprite);
        });
        foreach (var label in App.FindObjectsOfType<Label>())
            if (Shown(label)) _ = label.Layout;
        pictures.GetAwaiter().GetResult();
    }

    private static bool Shown(Component c) => CanvasGroup.EffectiveAlpha(c.Owner) > 0;

    private float FrameSeconds => 1f / Math.Max(1, App.TargetFrameRate);

    private double FrameStep(double frameStart)
    {
        if (audio.Speaking || frame.PointerHeld) return FrameSeconds;
        foreach (var (stillSeconds, step) in Rests)
            if (frameStart - lastDrawnAt >= stillSeconds) return step;
        return FrameSeconds;
    }

    // Raylib's own pacing polls the devices once a frame; polling every few milliseconds
    // while waiting keeps quick taps and key presses that fall between two frames, and starts
    // the next frame at once when the child does something.
    private void WaitForNextFrame(double frameStart)
    {
        RL.PollInputEvents();
        input.Sample();
        double step = FrameStep(frameStart);
        double poll = step > FrameSeconds ? RestingPollSeconds : PollSeconds;
        double deadline = frameStart + step;
        for (double left = deadline - RL.GetTime(); left > 0 && !input.HasNews; left = deadline - RL.GetTime())
        {
            // A pointer that moves (a hover) brings the usual pace back, not a frame per move.
            if (input.Moved) deadline = Math.Min(deadline, frameStart + FrameSeconds);
            // Whole milliseconds, rounded up: a sleep of under one would return at once and spin.
            Thread.Sleep((int)Math.Ceiling(Math.Min(left, poll) * 1000));
            RL.PollInputEvents();
            input.Sample();
            audio.Update();
        }
    }

    /// <summary>The preference that remembers whether the window fills the screen (1) or is a maximised window (0).</summary>
    public const string FullScreenKey = "windowFullScreen";

    private bool FullScreenWanted => App.Prefs.GetInt(FullScreenKey, 1) != 0;

    // The window is made at the size of the screen it opens on (0 by 0 asks Raylib for the
    // monitor's size) and put in its mode before the first frame, so no frame is cropped.
    private bool OpenWindow()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        bool full = FullScreenWanted;
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (full ? 0 : ConfigFlags.MaximizedWindow));
        RL.InitWindow(0, 0, options.Title);
        if (!RL.IsWindowReady())
        {
            Log.Error("Cannot open a window (no OpenGL?). Run with --headless, or under xvfb-run (see README.md).");
            return false;
        }
        windowOpen = true;
        // Escape belongs to the scenes (back, close a panel), not to quitting.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(480, 270);
        if (full) RL.ToggleBorderlessWindowed();
        // The host paces frames itself (see WaitForNextFrame).
        RL.SetTargetFPS(0);
        return true;
    }

    // F11 switches between the whole screen and a maximised window; the choice is kept for the next start.
    private void SwitchFullScreen()
    {
        bool full = !RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        RL.ToggleBorderlessWindowed();
        if (!full) RL.MaximizeWindow();
        App.Prefs.SetInt(FullScreenKey, full ? 1 : 0);
        Log.Info(full ? "The window fills the screen (F11 for a window)." : "The window is a maximised window (F11 for the whole screen).");
    }

    // Decoded beside the window's opening (no GPU needed); set once the window is there.
    private Raylib_cs.Image DecodeIcon()
    {
        if (options.IconPath == null) return default;
        var file = App.Resources.Resolve(options.IconPath, ResourceLoader.SpriteExtensions);
        var icon = file == null ? default : RL.LoadImage(file);
        if (!RL.IsImageValid(icon))
        {
            Log.Warning($"Cannot read the window icon {options.IconPath}.");
            return default;
        }
        // The window system takes the icon as 8-bit RGBA.
        RL.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        return icon;
    }

    private static void SetIcon(Raylib_cs.Image icon)
    {
        if (!RL.IsImageValid(icon)) return;
        RL.SetWindowIcon(icon);
        RL.UnloadImage(icon);
    }

    private void Draw(Letterbox box)
    {
        if (releaseTextures)
        {
            releaseTextures = false;
            renderer.ReleaseTextures();
        }
        RL.BeginDrawing();
        // Where the canvas fills the window, the clear paints it white; otherwise the bars are
        // cleared black and the canvas painted white. A software renderer clears far faster
        // than it shades a rectangle of the screen's size.
        bool fills = box.FillsWindow;
        RL.ClearBackground(fills ? White : new Raylib_cs.Color(0, 0, 0, 255));
        DrawCanvas(box, paint: !fills);
        // Everything before the swap is the frame's own work.
        submitted = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        // The swap polls the devices too, and the next poll clears what it brought: keep it.
        input.Sample();
        if (releaseAtlases)
        {
            releaseAtlases = false;
            fonts.ReleaseUnused();
            if (App.Scenes.ActiveScene?.Name is { } shown && shown == App.Scenes.LoadingScreenScene) Tidy();
        }
    }

    // While the loading screen shows, between two scenes, what the last one left is given back:
    // the managed heap compacted and returned, the C heap's free pages too. A whole school day
    // in one process then keeps to what one scene needs instead of what all of them left.
    private static void Tidy()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.GiveBackFreePages();
    }

    private static readonly Raylib_cs.Color White = new(255, 255, 255, 255);

    private void DrawCanvas(Letterbox view, bool paint)
    {
        // Blend alpha so that the target stays opaque where translucent things are drawn.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        renderer.BeginCanvas(view);
        if (paint) RL.DrawRectangle(0, 0, (int)Canvas.Width, (int)Canvas.Height, White);
        App.Render(renderer);
        renderer.EndCanvas();
        RL.EndBlendMode();
    }

    // The canvas drawn once more, at its own size, into a texture that lives only for the file.
    private Raylib_cs.Image CaptureCanvas()
    {
        var target = RL.LoadRenderTexture((int)Canvas.Width, (int)Canvas.Height);
        RL.BeginTextureMode(target);
        RL.ClearBackground(White);
        DrawCanvas(new Letterbox(1, Vector2.Zero, new Vector2(Canvas.Width, Canvas.Height)), paint: false);
        RL.EndTextureMode();
        var image = RL.LoadImageFromTexture(target.Texture);
        RL.UnloadRenderTexture(target);
        // Render textures are stored bottom-up.
        RL.ImageFlipVertical(ref image);
        return image;
    }

    private bool SaveCanvas(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = CaptureCanvas();
            bool ok = RL.ExportImage(image, full);
            RL.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved: {full} ({(int)Canvas.Width}x{(int)Canvas.Height}, after {FramesRun} frames)");
            else Log.Error($"Cannot save the screenshot {full}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Cannot save the screenshot {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        App.Dispose();
        renderer.Dispose();
        audio.Dispose();
        if (windowOpen)
        {
            fonts.Dispose();
            RL.CloseWindow();
            windowOpen = false;
        }
    }
}
