using Qor.Engine.UI;
using System.Numerics;

namespace Qor.Engine;

/// <summary>Where drawing goes: the window's renderer, or nothing at all when headless.</summary>
public interface IRenderer
{
    void FillRect(Rect rect, Color color, float cornerRadius = 0);
    void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0);
    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>Draws <paramref name="source"/> (in pixels) of the sprite into <paramref name="dest"/>, rotated about the dest's centre.</summary>
    void DrawSprite(Sprite sprite, Rect source, Rect dest, float rotationDegrees, Color tint);

    void DrawText(FontAsset? font, string text, Vector2 topLeft, float size, Color color);

    /// <summary>
    /// Text drawn at <paramref name="size"/> that was laid out at <paramref name="laidOutSize"/>
    /// (a label under a scale animation): a renderer that rasterises glyphs per size may keep
    /// the laid-out size's glyphs instead of making new ones for every step of the animation.
    /// </summary>
    void DrawText(FontAsset? font, string text, Vector2 topLeft, float size, Color color, float laidOutSize) =>
        DrawText(font, text, topLeft, size, color);

    /// <summary>Limits drawing to a rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);
    void PopClip();
}

/// <summary>Measures text the way the renderer will draw it.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(FontAsset? font, string text, float size);

    /// <summary>A line's height and its baseline below the line's top in <paramref name="font"/>, in ems.</summary>
    (float Height, float Baseline) LineOf(FontAsset? font) => (TextSizes.LineHeight, TextSizes.Baseline);
}

/// <summary>
/// A sound device. Playing state is kept by the engine's clock either way; the device only
/// makes the sound heard.
/// </summary>
public interface IAudioOutput
{
    bool HasDevice { get; }
    IVoice? Play(AudioClip clip, float volume, bool loop, float startSeconds);
}

/// <summary>One playing sound on the device.</summary>
public interface IVoice
{
    void SetVolume(float volume);
    void Pause();
    void Resume();
    void Stop();
}

/// <summary>What a host gives the engine: drawing, measuring text and sound.</summary>
public interface IPlatform
{
    ITextMeasurer Text { get; }
    IAudioOutput Audio { get; }
}

/// <summary>
/// The headless platform: measures text by the font file's own advances, as the window draws it
/// (by a fixed ratio when there is no font), and plays sound by the clock alone.
/// </summary>
public sealed class HeadlessPlatform : IPlatform, ITextMeasurer, IAudioOutput
{
    private readonly Dictionary<string, FontMetrics?> metrics = new();

    public ITextMeasurer Text => this;
    public IAudioOutput Audio => this;
    public bool HasDevice => false;

    public Vector2 Measure(FontAsset? font, string text, float size)
    {
        var lines = text.Split('\n');
        var m = MetricsOf(font);
        float width = lines.Max(l => m == null ? l.Length * size * TextSizes.FallbackAdvance : TextSizes.Width(m, l, size));
        return new Vector2(width, lines.Length * size * (m?.LineHeightEms ?? TextSizes.LineHeight));
    }

    public (float Height, float Baseline) LineOf(FontAsset? font) =>
        MetricsOf(font) is { } m ? (m.LineHeightEms, m.BaselineEms) : (TextSizes.LineHeight, TextSizes.Baseline);

    private FontMetrics? MetricsOf(FontAsset? font)
    {
        if (font == null) return null;
        lock (metrics)
        {
            if (!metrics.TryGetValue(font.FilePath, out var m)) metrics[font.FilePath] = m = FontMetrics.Read(font.FilePath);
            return m;
        }
    }

    public IVoice? Play(AudioClip clip, float volume, bool loop, float startSeconds) => null;
}
