namespace Qor.Engine;

/// <summary>
/// The default sound input (a microphone), as mono samples from -1 to 1 at <see cref="SampleRate"/>.
/// Samples arrive on the device's own thread; <see cref="Read"/> hands over what has come in
/// since the last call, so the main thread polls it once a frame. Disposing closes the input.
/// </summary>
public interface IAudioCapture : IDisposable
{
    int SampleRate { get; }

    /// <summary>Opens the input and starts capturing; false with a reason when there is no usable input.</summary>
    bool Start(out string? problem);

    /// <summary>Copies the samples captured since the last read into <paramref name="into"/>; returns how many.</summary>
    int Read(Span<float> into);

    /// <summary>Stops capturing (the input may stay open for the next take); samples not yet read are dropped.</summary>
    void Stop();
}
