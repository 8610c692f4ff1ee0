using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Qor.Engine.Sdl;

/// <summary>
/// The default recording device through SDL 3, which has inputs for Linux, Windows and macOS.
/// SDL converts whatever the device gives to mono float samples at <see cref="SampleRate"/>.
/// A virtual device (<see cref="FromFile"/>) uses SDL's disk driver, which reads the input
/// from a raw file and then gives silence, so recording can be driven without a microphone.
/// </summary>
public sealed unsafe class SdlCapture : IAudioCapture
{
    public const int DefaultSampleRate = 22050;

    // The disk driver opens its device as 32-bit float; mono is asked for, and SDL's own rate.
    private const int VirtualDeviceRate = 44100;

    // SDL's audio subsystem is one per process: one capture at a time.
    private static readonly Lock DeviceLock = new();
    private static SdlCapture? open;

    private readonly string? driver;
    private readonly string? inputFile;
    private readonly float timeScale;
    private SDL_AudioStream* stream;

    private SdlCapture(string? driver, string? inputFile, float timeScale, int sampleRate)
    {
        this.driver = driver;
        this.inputFile = inputFile;
        this.timeScale = timeScale;
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>The system's default microphone.</summary>
    public static SdlCapture Default(int sampleRate = DefaultSampleRate) => new(null, null, 1, sampleRate);

    /// <summary>
    /// A virtual microphone that says the samples of a mono sound (at <paramref name="rate"/>),
    /// then is silent. <paramref name="timeScale"/> below 1 makes it deliver faster than real time.
    /// </summary>
    public static SdlCapture FromSamples(ReadOnlySpan<float> samples, int rate, string rawFile, float timeScale = 1, int sampleRate = DefaultSampleRate)
    {
        var resampled = Resample(samples, rate, VirtualDeviceRate);
        using (var f = File.Create(rawFile)) f.Write(MemoryMarshal.AsBytes(resampled.AsSpan()));
        return new SdlCapture("disk", rawFile, timeScale, sampleRate);
    }

    /// <summary>A virtual microphone that says a WAV file (16-bit PCM or 32-bit float), then is silent.</summary>
    public static SdlCapture FromFile(string wavFile, float timeScale = 1, int sampleRate = DefaultSampleRate)
    {
        var (samples, rate) = WavFile.ReadMono(wavFile);
        var raw = Path.Combine(Path.GetTempPath(), $"zeduvaviv-mic-{Environment.ProcessId}-{Guid.NewGuid():N}.raw");
        return FromSamples(samples, rate, raw, timeScale, sampleRate);
    }

    public bool Start(out string? problem)
    {
        lock (DeviceLock)
        {
            problem = null;
            if (stream != null)
            {
                // A microphone kept open between takes starts at once: no first syllable is lost to opening it.
                SDL_ClearAudioStream(stream);
                SDL_ResumeAudioStreamDevice(stream);
                return true;
            }
            if (open != null) { problem = "De microfoon is al in gebruik."; return false; }
            SDL_SetHint(SDL_HINT_AUDIO_DRIVER, driver);
            SDL_SetHint("SDL_AUDIO_DISK_INPUT_FILE", inputFile);
            SDL_SetHint("SDL_AUDIO_DISK_TIMESCALE", timeScale.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            {
                problem = $"Geen geluidsinvoer gevonden ({SDL_GetError()}).";
                return false;
            }
            // The disk driver says on every open, as critical, that it is the disk driver: here that is the point.
            if (IsVirtual) SDL_SetLogPriority(SDL_LogCategory.SDL_LOG_CATEGORY_AUDIO, SDL_LogPriority.SDL_LOG_PRIORITY_COUNT);
            var wanted = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = IsVirtual ? VirtualDeviceRate : SampleRate };
            stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_RECORDING, &wanted, null, IntPtr.Zero);
            if (stream == null)
            {
                problem = $"Geen microfoon gevonden ({SDL_GetError()}).";
                SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
                return false;
            }
            // SDL's device thread reads from its first moment and drops what it reads while the stream
            // is paused: resumed at once, so the start of what the microphone says is not lost.
            SDL_ResumeAudioStreamDevice(stream);
            // What reaches us is mono at our rate, whatever the device runs at.
            var ours = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = SampleRate };
            SDL_SetAudioStreamFormat(stream, null, &ours);
            open = this;
            return true;
        }
    }

    // The virtual microphone is opened anew for each take, so each take says the file from its start.
    private bool IsVirtual => driver == "disk";

    public int Read(Span<float> into)
    {
        if (stream == null || into.Length == 0) return 0;
        fixed (float* p = into)
        {
            int bytes = SDL_GetAudioStreamData(stream, (IntPtr)p, into.Length * sizeof(float));
            return Math.Max(0, bytes) / sizeof(float);
        }
    }

    public void Stop()
    {
        lock (DeviceLock)
        {
            if (stream == null) return;
            if (!IsVirtual)
            {
                SDL_PauseAudioStreamDevice(stream);
                SDL_ClearAudioStream(stream);
                return;
            }
            Close();
        }
    }

    private void Close()
    {
        if (stream == null) return;
        SDL_DestroyAudioStream(stream);
        stream = null;
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        if (open == this) open = null;
    }

    public void Dispose()
    {
        lock (DeviceLock) Close();
        if (IsVirtual && inputFile != null)
            try { File.Delete(inputFile); } catch (IOException) { }
    }

    // Linear interpolation is plenty for a test signal that SDL resamples back again.
    private static float[] Resample(ReadOnlySpan<float> s, int from, int to)
    {
        if (from == to) return s.ToArray();
        var n = (int)((long)s.Length * to / from);
        var r = new float[n];
        for (int i = 0; i < n; i++)
        {
            double x = (double)i * from / to;
            int a = (int)x;
            float t = (float)(x - a);
            float va = a < s.Length ? s[a] : 0, vb = a + 1 < s.Length ? s[a + 1] : va;
            r[i] = va + (vb - va) * t;
        }
        return r;
    }
}
