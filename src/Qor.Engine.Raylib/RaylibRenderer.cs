using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Qor.Engine.Raylib;

/// <summary>
/// Draws the engine's graphics with Raylib into the current target, through a view that puts
/// the 1920x1080 canvas where it lands (the window's letterbox, or a canvas-sized texture).
/// Nothing is drawn outside the canvas. Sprites are uploaded on first use and kept by
/// resource path until the resource loader releases its caches or the host ends.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibFonts fonts;
    private readonly Dictionary<object, (Sprite Sprite, Texture2D Texture, bool Opaque)> textures = new();
    private readonly Stack<Rect> clips = new();
    private Letterbox view = new(1, Vector2.Zero, new Vector2(Canvas.Width, Canvas.Height));
    private readonly Dictionary<Sprite, (Image Pixels, bool Opaque)> prepared = new(ReferenceEqualityComparer.Instance);

    public RaylibRenderer(RaylibFonts fonts) => this.fonts = fonts;

    /// <summary>Textures currently on the GPU (for tests and the log).</summary>
    public int TextureCount => textures.Count;

    /// <summary>The most memory the pictures' textures took at once (RGBA, with their mipmaps), for the frame stats.</summary>
    public long PeakTextureBytes { get; private set; }

    private long textureBytes;

    /// <summary>Memory the pictures' textures take now.</summary>
    public long TextureBytes => textureBytes;

    internal static long BytesOf(Texture2D t, int bytesPerPixel) =>
        (long)t.Width * t.Height * bytesPerPixel * (t.Mipmaps > 1 ? 4 : 3) / 3;

    internal static RColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    private static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    // Raylib's roundness is the radius relative to half the shorter side.
    private static float Roundness(Rect r, float radius)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0 ? 0 : Math.Clamp(radius * 2 / shorter, 0, 1);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2), 6, 32);

    public void FillRect(Rect rect, Color color, float cornerRadius = 0)
    {
        if (color.A <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        if (cornerRadius <= 0.5f) RL.DrawRectangleRec(ToRaylib(rect), ToRaylib(color));
        else RL.DrawRectangleRounded(ToRaylib(rect), Roundness(rect, cornerRadius), Segments(cornerRadius), ToRaylib(color));
    }

    public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0)
    {
        if (color.A <= 0 || thickness <= 0) return;
        if (cornerRadius <= 0.5f) RL.DrawRectangleLinesEx(ToRaylib(rect), thickness, ToRaylib(color));
        else RL.DrawRectangleRoundedLinesEx(ToRaylib(rect), Roundness(rect, cornerRadius), Segments(cornerRadius), thickness, ToRaylib(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (color.A <= 0 || radius <= 0) return;
        RL.DrawCircleSector(center, radius, 0, 360, Math.Clamp((int)radius, 24, 96), ToRaylib(color));
    }

    public void DrawSprite(Sprite sprite, Rect source, Rect dest, float rotationDegrees, Color tint)
    {
        if (tint.A <= 0 || dest.Width == 0 || dest.Height == 0) return;
        var found = TextureFor(sprite, DrawnSmall(source, dest));
        if (found is not var (texture, opaque)) return;
        // Raylib rotates about the origin, given relative to the destination's position.
        var origin = new Vector2(MathF.Abs(dest.Width) / 2, MathF.Abs(dest.Height) / 2);
        var centred = new Rectangle(dest.X + dest.Width / 2, dest.Y + dest.Height / 2, MathF.Abs(dest.Width), MathF.Abs(dest.Height));
        // A negative destination size mirrors the picture, which Raylib does through the source.
        var src = new Rectangle(source.X, source.Y, dest.Width < 0 ? -source.Width : source.Width, dest.Height < 0 ? -source.Height : source.Height);
        if (!opaque || tint.A < 1)
        {
            RL.DrawTexturePro(texture, src, centred, origin, rotationDegrees, ToRaylib(tint));
            return;
        }
        // A big picture without a see-through pixel is drawn without blending: a software
        // renderer then copies it instead of mixing every pixel with what lies under it. Drawn
        // a texel to a pixel (a background), the nearest texel is what filtering would give.
        bool texelPerPixel = rotationDegrees == 0 && TexelPerPixel(view, source, dest);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (texelPerPixel) RL.SetTextureFilter(texture, TextureFilter.Point);
        RL.DrawTexturePro(texture, src, centred, origin, rotationDegrees, ToRaylib(tint));
        Rlgl.DrawRenderBatchActive();
        if (texelPerPixel) RL.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Rlgl.EnableColorBlend();
    }

    /// <summary>Whether a picture lands a texel on each pixel of the target, on whole pixels.</summary>
    internal static bool TexelPerPixel(Letterbox view, Rect source, Rect dest)
    {
        static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 0.01f;
        var topLeft = view.Offset + new Vector2(dest.X, dest.Y) * view.Scale;
        return MathF.Abs(MathF.Abs(dest.Width) * view.Scale - source.Width) < 0.01f
            && MathF.Abs(MathF.Abs(dest.Height) * view.Scale - source.Height) < 0.01f
            && Whole(topLeft.X) && Whole(topLeft.Y) && Whole(source.X) && Whole(source.Y);
    }

    // Below this many screen pixels a texel, a picture without mipmaps would shimmer and lose
    // its thin lines; above it, the plain filter looks the same and mipmaps only add a third.
    private const float MipmapsBelow = 0.6f;

    private bool DrawnSmall(Rect source, Rect dest)
    {
        if (source.Width <= 0 || source.Height <= 0) return false;
        return MathF.Min(MathF.Abs(dest.Width) / source.Width, MathF.Abs(dest.Height) / source.Height) * view.Scale < MipmapsBelow;
    }

    // A picture gets its mipmaps the first time it is drawn small (a star in the progress bar,
    // an icon in a window smaller than the canvas), and keeps them.
    private (Texture2D Texture, bool Opaque)? TextureFor(Sprite sprite, bool mipmaps)
    {
        // Pictures from files go by resource path (a reload replaces the texture); pictures
        // made in code may share a name, so they go by the object itself.
        object key = sprite.FilePath != null ? sprite.ResourcePath : sprite;
        if (textures.TryGetValue(key, out var entry))
        {
            if (ReferenceEquals(entry.Sprite, sprite) && (!mipmaps || entry.Texture.Mipmaps > 1))
            {
                if (bigDrawnAt.ContainsKey(key)) bigDrawnAt[key] = framesDrawn;
                return (entry.Texture, entry.Opaque);
            }
            Unload(key, entry.Texture);
        }
        Image pixels;
        bool opaque;
        lock (prepared)
        {
            if (prepared.Remove(sprite, out var ready)) (pixels, opaque) = ready;
            else if (LoadPixels(sprite) is { } decoded) (pixels, opaque) = (decoded, BigAndOpaque(decoded));
            else return null;
        }
        // Made on the CPU: the GPU's own mipmapping costs a tenth of a second on a software
        // renderer (Xvfb), which would hold up the frame.
        if (mipmaps) RL.ImageMipmaps(ref pixels);
        var texture = RL.LoadTextureFromImage(pixels);
        RL.UnloadImage(pixels);
        RL.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        textures[key] = (sprite, texture, opaque);
        if (BytesOf(texture, 4) >= BigTextureBytes) bigDrawnAt[key] = framesDrawn;
        textureBytes += BytesOf(texture, 4);
        PeakTextureBytes = Math.Max(PeakTextureBytes, textureBytes);
        return (texture, opaque);
    }

    private void Unload(object key, Texture2D texture)
    {
        RL.UnloadTexture(texture);
        textureBytes -= BytesOf(texture, 4);
        textures.Remove(key);
        bigDrawnAt.Remove(key);
    }

    // A big picture that the scene stopped drawing (a game's own background over the one it was
    // built with) goes after a second of drawn frames, not only when the scene is left: two
    // screen-sized pictures are 16 MiB. Drawn again, it is uploaded again from its file.
    private const long BigTextureBytes = 1 << 20;
    private const int BigKeptFrames = 30;
    private int framesDrawn;
    private readonly Dictionary<object, int> bigDrawnAt = new();
    private readonly List<object> stale = new();

    private void ReleaseBigUndrawn()
    {
        framesDrawn++;
        foreach (var (key, at) in bigDrawnAt)
            if (framesDrawn - at > BigKeptFrames) stale.Add(key);
        foreach (var key in stale) Unload(key, textures[key].Texture);
        stale.Clear();
    }

    public void DrawText(FontAsset? font, string text, Vector2 topLeft, float size, Color color) =>
        DrawText(font, text, topLeft, size, color, size);

    // Glyphs a little smaller than drawn stay sharp enough for the frames of an animation.
    private const float MostMagnified = 1.25f;

    public void DrawText(FontAsset? font, string text, Vector2 topLeft, float size, Color color, float laidOutSize)
    {
        if (color.A <= 0 || size <= 0) return;
        // A label that shrinks, grows in or pops keeps the glyphs of its own size: a new
        // atlas for every step of its scale would cost memory and a slow frame each.
        float raster = size <= laidOutSize * MostMagnified ? MathF.Max(laidOutSize, 1) : size;
        fonts.Draw(font, text, topLeft, size, raster, ToRaylib(color));
    }

    private Rect CanvasRect => new(0, 0, view.CanvasSize.X, view.CanvasSize.Y);

    public void PushClip(Rect rect)
    {
        var clip = (clips.Count > 0 ? clips.Peek() : CanvasRect).Intersect(rect);
        clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        ApplyClip(clips.Count > 0 ? clips.Peek() : CanvasRect);
    }

    // Scissor rectangles are in the target's pixels, not canvas units.
    private void ApplyClip(Rect r)
    {
        var topLeft = view.Offset + new Vector2(r.X, r.Y) * view.Scale;
        var bottomRight = view.Offset + new Vector2(r.Right, r.Bottom) * view.Scale;
        int x = (int)MathF.Floor(topLeft.X), y = (int)MathF.Floor(topLeft.Y);
        int right = (int)MathF.Ceiling(bottomRight.X), bottom = (int)MathF.Ceiling(bottomRight.Y);
        RL.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    /// <summary>
    /// Decodes a picture ahead of its first draw, on any thread (the host does it for the first
    /// scene while the window opens); the texture is still made when it is first drawn.
    /// </summary>
    public void Prepare(Sprite sprite)
    {
        lock (prepared)
        {
            if (prepared.ContainsKey(sprite) || textures.ContainsKey(sprite.FilePath != null ? sprite.ResourcePath : sprite)) return;
            if (LoadPixels(sprite) is { } pixels) prepared[sprite] = (pixels, BigAndOpaque(pixels));
        }
    }

    // Below this many pixels, breaking the batch for a picture costs more than blending it.
    private const int OpaqueFrom = 512 * 512;

    /// <summary>Whether a picture is big and has no pixel that is not fully opaque.</summary>
    internal static unsafe bool BigAndOpaque(Image pixels) =>
        pixels.Format == PixelFormat.UncompressedR8G8B8A8 && pixels.Width * pixels.Height >= OpaqueFrom
        && AllOpaque(new ReadOnlySpan<uint>(pixels.Data, pixels.Width * pixels.Height));

    /// <summary>Whether every RGBA pixel (bytes in that order) has full alpha.</summary>
    internal static bool AllOpaque(ReadOnlySpan<uint> rgba)
    {
        // Alpha is the fourth byte: the top one of a little-endian word.
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000 : 0xFF;
        var alphas = new Vector<uint>(alpha);
        int i = 0;
        for (; i <= rgba.Length - Vector<uint>.Count; i += Vector<uint>.Count)
            if ((new Vector<uint>(rgba[i..]) & alphas) != alphas) return false;
        for (; i < rgba.Length; i++)
            if ((rgba[i] & alpha) != alpha) return false;
        return true;
    }

    // Files are decoded by Raylib itself (quick from the first call, and no second copy of the
    // pixels stays in managed memory); what Raylib cannot read (its build has no JPEG) and
    // pictures made in code come from the sprite's own bytes.
    private static unsafe Image? LoadPixels(Sprite sprite)
    {
        if (sprite.FilePath != null)
        {
            var decoded = RL.LoadImage(sprite.FilePath);
            if (RL.IsImageValid(decoded))
            {
                RL.ImageFormat(ref decoded, PixelFormat.UncompressedR8G8B8A8);
                return decoded;
            }
            RL.UnloadImage(decoded);
        }
        byte[] rgba;
        try { rgba = sprite.GetRgba(); }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Cannot read the picture {sprite.ResourcePath}: {e.Message}");
            return null;
        }
        fixed (byte* data = rgba)
        {
            // A copy that Raylib owns, so it can grow it with mipmaps and free it.
            var view = new Image { Data = data, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RL.ImageCopy(view);
        }
    }

    /// <summary>
    /// Starts drawing the canvas through a view: canvas units become target pixels, and the
    /// parts of the target outside the canvas (the letterbox bars) stay untouched.
    /// </summary>
    internal void BeginCanvas(Letterbox canvasView)
    {
        view = canvasView;
        fonts.ViewScale = view.Scale;
        clips.Clear();
        RL.BeginMode2D(new Camera2D { Offset = view.Offset, Target = Vector2.Zero, Rotation = 0, Zoom = view.Scale });
        ApplyClip(CanvasRect);
    }

    /// <summary>Ends the canvas; a clip left open by a faulty graphic does not leak into the next frame.</summary>
    internal void EndCanvas()
    {
        RL.EndScissorMode();
        RL.EndMode2D();
        clips.Clear();
        ReleaseBigUndrawn();
    }

    /// <summary>Frees every uploaded texture; pictures still in use upload again when next drawn.</summary>
    public void ReleaseTextures()
    {
        lock (prepared)
        {
            foreach (var (pixels, _) in prepared.Values) RL.UnloadImage(pixels);
            prepared.Clear();
        }
        foreach (var (_, texture, _) in textures.Values) RL.UnloadTexture(texture);
        textureBytes = 0;
        textures.Clear();
        bigDrawnAt.Clear();
    }

    public void Dispose() => ReleaseTextures();
}
