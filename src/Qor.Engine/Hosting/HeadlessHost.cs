namespace Qor.Engine;

/// <summary>
/// Runs an app without a window: a fixed frame step of 1/frame-rate seconds, nothing drawn,
/// sound kept by the clock. Frames run as fast as the processor allows.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(AppOptions options, IPlatform? platform = null)
    {
        App = new App(options, platform ?? new HeadlessPlatform());
    }

    public App App { get; }

    /// <summary>The input the next frame will see; the driver writes it.</summary>
    public InputFrame NextInput { get; } = new();

    public float FrameStep => 1f / App.TargetFrameRate;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !App.QuitRequested; i++)
        {
            App.Frame(FrameStep, NextInput);
            NextInput.KeysPressed.Clear();
            NextInput.Typed = "";
            NextInput.Scroll = 0;
        }
    }

    /// <summary>Runs frames until the app quits or the limit is reached; returns the frames run.</summary>
    public int Run(int maxFrames)
    {
        int n = 0;
        while (n < maxFrames && !App.QuitRequested) { Step(); n++; }
        return n;
    }

    public void Dispose() => App.Dispose();
}
