using System.Numerics;
using FontMetrics = Qor.Engine.UI.FontMetrics;
using TextSizes = Qor.Engine.UI.TextSizes;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Qor.Engine.Raylib;

/// <summary>
/// TTF fonts loaded per (file, pixel size), shared by the renderer and the text measurer so
/// that text is measured exactly as it is drawn. Needs the window's GL context.
/// </summary>
public sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    /// <summary>The font used when a caller names none; shipped in the resource root.</summary>
    public const string DefaultFontPath = "Fonts/Andika-Regular";

    private static readonly HashSet<int> Drawable = [.. TextSizes.Codepoints];

    // Every atlas starts with the small letters the words are written in, so that a game's
    // turns seldom add glyphs; '?' stands in for what the atlas cannot hold, as Raylib draws it.
    private static readonly int[] FirstGlyphs = [' ', '?', .. Enumerable.Range('a', 26)];

    private readonly Dictionary<(string File, int Size), Atlas?> loaded = new();
    private readonly Dictionary<string, FontMetrics?> lines = new();
    private readonly Func<FontAsset?> defaultFont;
    private bool warnedNoDefault;
    private Atlas? shapesAtlas;

    /// <summary>Canvas units to the window's pixels, as the frame being drawn shows them (set by the renderer).</summary>
    internal float ViewScale { get; set; } = 1;

    private const float MipmapsBelowViewScale = 0.75f;

    /// <summary>Memory of the text atlases on the GPU (two bytes a pixel, with mipmaps), for the frame stats.</summary>
    public long TextureBytes { get; private set; }

    /// <summary>Atlases held now, and how many of them were drawn (the rest only measured text).</summary>
    public (int Made, int Drawn) AtlasCount
    {
        get { lock (loaded) return (loaded.Count(a => a.Value != null), loaded.Values.Count(a => a is { Uploaded: true })); }
    }

    // Scene loads so far; an atlas remembers the last load whose scene used it. A program that
    // runs all day goes chooser, loading screen, game, loading screen, chooser: four loads keep
    // the menus' atlases from one visit to the next, while a game's go once the next game shows.
    private int sceneLoads;
    public const int KeptSceneLoads = 4;

    /// <summary>A scene is being loaded: text it measures or draws from now on counts as its own.</summary>
    public void SceneLoading()
    {
        lock (loaded) sceneLoads++;
    }

    /// <summary>
    /// Frees the atlases that none of the last <see cref="KeptSceneLoads"/> scenes used; on the
    /// drawing thread, after the new scene's first frame, so that what it draws is counted.
    /// </summary>
    public void ReleaseUnused()
    {
        lock (loaded)
        {
            foreach (var (key, atlas) in loaded.ToList())
            {
                if (atlas == null || sceneLoads - atlas.UsedInLoad < KeptSceneLoads) continue;
                Free(atlas);
                loaded.Remove(key);
            }
        }
    }

    private unsafe void Free(Atlas atlas)
    {
        if (shapesAtlas == atlas)
        {
            // Shapes go back to Raylib's own white texture before their atlas goes.
            RL.SetShapesTexture(default, default);
            shapesAtlas = null;
        }
        if (atlas.Uploaded)
        {
            TextureBytes -= RaylibRenderer.BytesOf(atlas.Font.Texture, 2);
            RL.UnloadFont(atlas.Font);
            return;
        }
        // Never drawn: no texture, and Raylib's font unloading would take it for its own default font.
        RL.UnloadImage(atlas.Pixels);
        FreeGlyphs(atlas.Font);
    }

    public RaylibFonts(Func<FontAsset?> defaultFont) => this.defaultFont = defaultFont;

    /// <summary>
    /// One font at one atlas size: the glyphs that text asked for so far (more are added as text
    /// needs them), rasterised and packed on the CPU, the texture made on first draw.
    /// </summary>
    private sealed class Atlas
    {
        public required string File;
        public required FontMetrics Metrics;
        public required int PixelSize;
        public readonly HashSet<int> Glyphs = [];
        public Font Font;
        public Image Pixels;
        public bool Uploaded;
        public int UsedInLoad;
        // Raylib sizes a font by its ascent-to-descent height: drawn at this many times the em
        // asked for, its em is the size asked; its baseline then lies AscentEms below the top.
        public float HeightInEms => Metrics.HeightInEms;
        public float AscentEms => Metrics.Ascent / (float)Metrics.UnitsPerEm;
        // Raylib's atlases carry a white 3x3 square in their bottom-right corner: shapes drawn
        // from it batch with the text, so a grid of filled cells with words is a few draw calls.
        public bool HasWhiteCorner;
    }

    // Glyphs are rasterised without the GPU, so text can be measured on any thread (the first
    // scene is built while the window opens); the texture is made on the drawing thread.
    private unsafe Atlas? Get(FontAsset? font, float size, string text)
    {
        font ??= defaultFont();
        if (font == null)
        {
            if (!warnedNoDefault) Log.Warning($"The default font {DefaultFontPath} is missing; using the built-in one.");
            warnedNoDefault = true;
            return null;
        }
        lock (loaded)
        {
            var key = (SameFileAs(font.FilePath), TextSizes.AtlasSize(size));
            if (!loaded.TryGetValue(key, out var atlas))
            {
                atlas = Create(key.Item1, key.Item2);
                if (atlas == null) Log.Error($"Cannot load the font {font.FilePath}; using the built-in one.");
                loaded[key] = atlas;
            }
            if (atlas == null) return null;
            atlas.UsedInLoad = sceneLoads;
            AddGlyphsOf(atlas, text);
            return atlas;
        }
    }

    // The files of the fonts seen, each under the first path it was met at: the default font is
    // shipped once more among the word fonts, and two copies would rasterise the same atlases twice.
    private readonly Dictionary<string, string> firstPathOf = new();
    private readonly List<(string Path, long Length, int Hash)> distinctFiles = new();

    private string SameFileAs(string file)
    {
        if (firstPathOf.TryGetValue(file, out var first)) return first;
        first = file;
        if (Fingerprint(file) is var (length, hash))
        {
            foreach (var seen in distinctFiles)
                if (seen.Length == length && seen.Hash == hash && SameBytes(seen.Path, file)) { first = seen.Path; break; }
            if (first == file) distinctFiles.Add((file, length, hash));
        }
        firstPathOf[file] = first;
        return first;
    }

    private static (long, int)? Fingerprint(string file)
    {
        try
        {
            var bytes = File.ReadAllBytes(file);
            var hash = new HashCode();
            hash.AddBytes(bytes);
            return (bytes.LongLength, hash.ToHashCode());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static bool SameBytes(string a, string b)
    {
        try { return File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static Atlas? Create(string file, int atlasSize)
    {
        if (FontMetrics.Read(file) is not { } metrics) return null;
        var atlas = new Atlas { File = file, Metrics = metrics, PixelSize = TextSizes.RasterHeight(metrics, atlasSize) };
        atlas.Glyphs.UnionWith(FirstGlyphs);
        return Rasterise(atlas) ? atlas : null;
    }

    // Glyphs the atlas lacks are added, and the atlas is made again with them: text is drawn
    // only from glyphs its atlas holds, and what no atlas can hold is drawn as '?'.
    private void AddGlyphsOf(Atlas atlas, string text)
    {
        bool added = false;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= ' ' && Drawable.Contains(rune.Value)) added |= atlas.Glyphs.Add(rune.Value);
        if (!added) return;
        var old = atlas.Font;
        bool uploaded = atlas.Uploaded;
        if (!Rasterise(atlas)) return;
        if (shapesAtlas == atlas)
        {
            RL.SetShapesTexture(default, default);
            shapesAtlas = null;
        }
        if (uploaded)
        {
            TextureBytes -= RaylibRenderer.BytesOf(old.Texture, 2);
            RL.UnloadFont(old);
        }
        else FreeGlyphs(old);
    }

    // The atlas's glyphs rasterised and packed into its pixels; the old pixels of an atlas not
    // yet drawn are freed here, its old glyphs and texture by the caller.
    private static unsafe bool Rasterise(Atlas atlas)
    {
        byte[] data;
        try { data = File.ReadAllBytes(atlas.File); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        int[] codepoints = [.. atlas.Glyphs.Order()];
        const int padding = 4;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* wanted = codepoints)
            glyphs = RL.LoadFontData(bytes, data.Length, atlas.PixelSize, wanted, codepoints.Length, FontType.Default);
        if (glyphs == null) return false;
        Rectangle* recs;
        var pixels = BuildAtlas(glyphs, codepoints.Length, padding, &recs);
        // Drawing needs only the atlas and the glyphs' places; their own bitmaps go now instead
        // of living as long as the font (freeing a null bitmap again at the end is harmless).
        for (int i = 0; i < codepoints.Length; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (atlas.Font.Glyphs != null && !atlas.Uploaded) RL.UnloadImage(atlas.Pixels);
        atlas.Font = new Font { BaseSize = atlas.PixelSize, GlyphCount = codepoints.Length, GlyphPadding = padding, Glyphs = glyphs, Recs = recs };
        atlas.Pixels = pixels;
        atlas.Uploaded = false;
        var corner = RL.GetImageColor(pixels, pixels.Width - 2, pixels.Height - 2);
        atlas.HasWhiteCorner = corner.R == 255 && corner.G == 255 && corner.B == 255 && corner.A == 255;
        return true;
    }

    private static unsafe void FreeGlyphs(Font font)
    {
        RL.UnloadFontData(font.Glyphs, font.GlyphCount);
        RL.MemFree(font.Recs);
    }

    // The glyphs on shelves in one grey-and-alpha image (white, the glyph in the alpha), with the
    // white square in its bottom-right corner; both allocated by Raylib, freed with the font.
    private static unsafe Image BuildAtlas(GlyphInfo* glyphs, int count, int padding, Rectangle** recsOut)
    {
        var sizes = new (int, int)[count];
        for (int i = 0; i < count; i++)
        {
            ref var image = ref glyphs[i].Image;
            // A space has an advance and no ink: its bitmap need not take a place.
            bool blank = image.Data == null || glyphs[i].Value == ' ' && glyphs[i].AdvanceX != 0;
            if (!blank) RL.ImageFormat(ref image, PixelFormat.UncompressedGrayscale);
            sizes[i] = blank ? (0, 0) : (image.Width, image.Height);
        }
        var (places, width, height) = GlyphShelves.Pack(sizes, padding);
        var data = (byte*)RL.MemAlloc((uint)(width * height * 2));
        for (int p = 0; p < width * height; p++) data[2 * p] = 255;
        var recs = (Rectangle*)RL.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var (w, h) = sizes[i];
            var at = places[i];
            recs[i] = new Rectangle(at.X, at.Y, w, h);
            var source = (byte*)glyphs[i].Image.Data;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    data[2 * ((at.Y + y) * width + at.X + x) + 1] = source[y * w + x];
        }
        for (int y = height - 3; y < height; y++)
            for (int x = width - 3; x < width; x++)
                data[2 * (y * width + x) + 1] = 255;
        *recsOut = recs;
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    // Measured from the font's own advances, as Raylib steps them at the atlas's size (the same
    // as the headless host measures); the atlas is made or grown for the text meanwhile, so that
    // a scene laid out before its first frame (on any thread) has its glyphs ready to upload.
    public Vector2 Measure(FontAsset? font, string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size * LineOf(font).Height);
        var atlas = Get(font, size, text);
        var lines = text.Split('\n');
        float width = 0;
        foreach (var line in lines)
            width = MathF.Max(width, atlas == null ? line.Length * size * TextSizes.FallbackAdvance : TextSizes.Width(atlas.Metrics, line, size));
        return new Vector2(width, lines.Length * size * (atlas?.Metrics.LineHeightEms ?? TextSizes.LineHeight));
    }

    // A label asks before it draws; the font's tables are read once, with no atlas made for it.
    public (float Height, float Baseline) LineOf(FontAsset? font)
    {
        font ??= defaultFont();
        if (font == null) return (TextSizes.LineHeight, TextSizes.Baseline);
        FontMetrics? metrics;
        lock (lines)
            if (!lines.TryGetValue(font.FilePath, out metrics)) lines[font.FilePath] = metrics = FontMetrics.Read(font.FilePath);
        return metrics is { } m ? (m.LineHeightEms, m.BaselineEms) : (TextSizes.LineHeight, TextSizes.Baseline);
    }

    /// <summary>How far Raylib's drawing steps over one line at <paramref name="size"/>, glyph by glyph from the atlas.</summary>
    internal unsafe float DrawnWidth(FontAsset? font, string line, float size)
    {
        if (Get(font, size, line) is not { } atlas) return float.NaN;
        var f = atlas.Font;
        float steps = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            int i = RL.GetGlyphIndex(f, rune.Value);
            steps += f.Glyphs[i].AdvanceX != 0 ? f.Glyphs[i].AdvanceX : f.Recs[i].Width;
        }
        return steps * size * atlas.HeightInEms / f.BaseSize;
    }

    /// <summary>Where a character's ink lies in a line of text at <paramref name="size"/>, from the line's top-left, as it is drawn.</summary>
    internal unsafe Rect? InkOf(FontAsset? font, int codepoint, float size)
    {
        if (Get(font, size, char.ConvertFromUtf32(codepoint)) is not { } atlas) return null;
        var f = atlas.Font;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            if (f.Glyphs[i].Value != codepoint) continue;
            float scale = size * atlas.HeightInEms / f.BaseSize;
            float top = (atlas.Metrics.BaselineEms - atlas.AscentEms) * size;
            var r = f.Recs[i];
            return new Rect(f.Glyphs[i].OffsetX * scale, top + f.Glyphs[i].OffsetY * scale, r.Width * scale, r.Height * scale);
        }
        return null;
    }

    /// <summary>Draws text at <paramref name="size"/> from the glyphs rasterised for <paramref name="rasterSize"/>.</summary>
    internal void Draw(FontAsset? font, string text, Vector2 topLeft, float size, float rasterSize, RColor color)
    {
        if (string.IsNullOrEmpty(text)) return;
        var atlas = Get(font, rasterSize, text);
        Font f;
        float drawSize = size, top = 0;
        if (atlas == null) f = RL.GetFontDefault();
        else
        {
            if (!atlas.Uploaded)
            {
                // Text is drawn from an atlas at most a fifth larger than asked: at the canvas's
                // size the plain filter keeps it smooth, and mipmaps would only add a third. In a
                // window much smaller than the canvas (1024x768 shows it at about half) they keep
                // it smooth; made on the CPU, as the GPU's own cost a software renderer far more.
                bool mipmaps = ViewScale < MipmapsBelowViewScale;
                if (mipmaps) RL.ImageMipmaps(ref atlas.Pixels);
                atlas.Font.Texture = RL.LoadTextureFromImage(atlas.Pixels);
                RL.SetTextureFilter(atlas.Font.Texture, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                TextureBytes += RaylibRenderer.BytesOf(atlas.Font.Texture, 2);
                RL.UnloadImage(atlas.Pixels);
                atlas.Uploaded = true;
            }
            f = atlas.Font;
            drawSize = size * atlas.HeightInEms;
            top = (atlas.Metrics.BaselineEms - atlas.AscentEms) * size;
            if (atlas.HasWhiteCorner && shapesAtlas != atlas)
            {
                RL.SetShapesTexture(f.Texture, new Rectangle(f.Texture.Width - 2, f.Texture.Height - 2, 1, 1));
                shapesAtlas = atlas;
            }
        }
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].Length > 0)
                RL.DrawTextEx(f, lines[i], topLeft + new Vector2(0, top + i * size * (atlas?.Metrics.LineHeightEms ?? TextSizes.LineHeight)), drawSize, 0, color);
    }

    /// <summary>Frees every atlas; needs the window still open for the textures.</summary>
    public void Dispose()
    {
        lock (loaded)
        {
            foreach (var atlas in loaded.Values)
                if (atlas != null) Free(atlas);
            loaded.Clear();
        }
    }
}
