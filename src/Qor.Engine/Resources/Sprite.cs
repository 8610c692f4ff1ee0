using StbImageSharp;

namespace Qor.Engine;

/// <summary>
/// A picture loaded from the resource root. Its size is read at once; its pixels are decoded
/// only when someone reads them (single-pixel reads, uploads to the window's GPU).
/// </summary>
public sealed class Sprite
{
    private ImageResult? pixels;

    private Sprite(string resourcePath, string? filePath, int width, int height, ImageResult? decoded)
    {
        ResourcePath = resourcePath;
        FilePath = filePath;
        Width = width;
        Height = height;
        pixels = decoded;
    }

    public string ResourcePath { get; }
    public string? FilePath { get; }
    public int Width { get; }
    public int Height { get; }
    public string Name => Path.GetFileName(ResourcePath);

    internal static Sprite? FromFile(string resourcePath, string filePath)
    {
        try
        {
            using var stream = File.OpenRead(filePath);
            var info = ImageInfo.FromStream(stream);
            if (info == null) throw new InvalidDataException("not a picture");
            return new Sprite(resourcePath, filePath, info.Value.Width, info.Value.Height, null);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the picture {filePath}: {e.Message}");
            return null;
        }
    }

    /// <summary>A picture made in code, such as a plain placeholder; RGBA bytes, row by row.</summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("expected width*height*4 bytes");
        var image = new ImageResult { Width = width, Height = height, Comp = ColorComponents.RedGreenBlueAlpha, SourceComp = ColorComponents.RedGreenBlueAlpha, Data = rgba };
        return new Sprite(name, null, width, height, image);
    }

    /// <summary>RGBA bytes of the whole picture, row by row from the top.</summary>
    public byte[] GetRgba()
    {
        if (pixels == null)
        {
            using var stream = File.OpenRead(FilePath!);
            pixels = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        return pixels.Data;
    }

    /// <summary>The colour of one pixel, with y counted from the top row.</summary>
    public Color GetPixel(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return Color.Clear;
        var data = GetRgba();
        int i = (y * Width + x) * 4;
        return Color.FromBytes(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }
}

/// <summary>A font file from the resource root; the renderer loads it at the sizes it needs.</summary>
public sealed class FontAsset
{
    internal FontAsset(string resourcePath, string filePath)
    {
        ResourcePath = resourcePath;
        FilePath = filePath;
    }

    public string ResourcePath { get; }
    public string FilePath { get; }
    public string Name => Path.GetFileName(ResourcePath);
}
