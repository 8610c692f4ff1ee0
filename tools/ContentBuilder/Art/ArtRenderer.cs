using System.Security.Cryptography;
using System.Text;
using SkiaSharp;
using Svg.Skia;
using Svg.Skia.TypefaceProviders;

namespace ContentBuilder.Art;

/// <summary>What one render pass did.</summary>
public sealed record ArtRenderReport(int Rendered, int Unchanged, int Removed, IReadOnlyList<string> Problems);

/// <summary>
/// Renders the SVG sources under content/art into PNG files under assets/.
/// content/art/X/Y.svg becomes assets/X/Y.png at the size the SVG declares; the word pictures
/// (content/art/words/ICON.svg, picked through content/art/word-pictures.tsv) become
/// "Lettersteunen/Lettertekening_" + word and "AuditieveSyntheseImages/" + word.
/// A manifest of source hashes keeps unchanged pictures from being rendered again, and
/// lets a later pass remove the pictures whose source is gone (only pictures it made itself).
/// </summary>
public sealed class ArtRenderer
{
    public const string ManifestName = ".art-manifest.tsv";
    public const string WordMapName = "word-pictures.tsv";
    public const int WordPictureSize = 256;

    // Bump when the rendering itself changes, so every picture is made again.
    const string RendererVersion = "1";

    readonly Action<string> _progress;

    public ArtRenderer(Action<string>? progress = null) => _progress = progress ?? (_ => { });

    /// <summary>One picture to make: its source file, its output path relative to assets/, and an optional forced size.</summary>
    public sealed record Job(string Source, string Output, int? Size);

    /// <summary>Every picture the sources ask for, in a stable order.</summary>
    public static List<Job> PlanJobs(string contentFolder, List<string> problems)
    {
        var art = Path.Combine(contentFolder, "art");
        var jobs = new List<Job>();
        if (!Directory.Exists(art)) return jobs;

        foreach (var file in Directory.EnumerateFiles(art, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(art, file).Replace('\\', '/');
            // words/ holds the picked emoji (rendered through the word map); a leading "_" marks a
            // sketch or a shared part that is not a picture of its own.
            if (rel.StartsWith("words/", StringComparison.Ordinal) || Path.GetFileName(rel).StartsWith('_')) continue;
            jobs.Add(new Job(file, rel[..^4] + ".png", null));
        }

        foreach (var (word, icon) in WordPictureMap.Read(Path.Combine(art, WordMapName), problems))
        {
            var source = Path.Combine(art, "words", icon + ".svg");
            if (!File.Exists(source)) { problems.Add($"word picture for \"{word}\": content/art/words/{icon}.svg is missing (run the art command with the emoji set)"); continue; }
            jobs.Add(new Job(source, "Lettersteunen/Lettertekening_" + word + ".png", WordPictureSize));
            jobs.Add(new Job(source, "AuditieveSyntheseImages/" + word + ".png", WordPictureSize));
        }
        return jobs;
    }

    public ArtRenderReport Render(string contentFolder, string assetsFolder, bool force = false)
    {
        var problems = new List<string>();
        var jobs = PlanJobs(contentFolder, problems);
        var manifestPath = Path.Combine(assetsFolder, ManifestName);
        var old = ReadManifest(manifestPath);
        var fresh = new SortedDictionary<string, string>(StringComparer.Ordinal);
        int rendered = 0, unchanged = 0, removed = 0;

        var fonts = ShippedFonts(assetsFolder);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < jobs.Count; i++)
        {
            var job = jobs[i];
            if (!seen.Add(job.Output)) { problems.Add($"two sources make {job.Output}"); continue; }
            var target = Path.Combine(assetsFolder, job.Output);
            var hash = Hash(File.ReadAllBytes(job.Source), job.Size);
            if (!force && old.TryGetValue(job.Output, out var was) && was == hash && File.Exists(target))
            {
                fresh[job.Output] = hash;
                unchanged++;
                continue;
            }
            try
            {
                var png = RenderPng(File.ReadAllText(job.Source), job.Size, fonts);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.WriteAllBytes(target, png);
                fresh[job.Output] = hash;
                rendered++;
                _progress($"[{i + 1}/{jobs.Count}] {job.Output}");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problems.Add($"{Path.GetRelativePath(contentFolder, job.Source)}: {e.Message}");
            }
        }

        foreach (var gone in old.Keys.Where(k => !seen.Contains(k)))
        {
            var target = Path.Combine(assetsFolder, gone);
            if (File.Exists(target)) { File.Delete(target); removed++; _progress($"removed {gone}"); }
        }

        Directory.CreateDirectory(assetsFolder);
        File.WriteAllText(manifestPath, string.Concat(fresh.Select(kv => kv.Key + "\t" + kv.Value + "\n")));
        return new ArtRenderReport(rendered, unchanged, removed, problems);
    }

    /// <summary>Renders one SVG text to PNG bytes, at its declared size or at size x size.</summary>
    public static byte[] RenderPng(string svgText, int? size = null, IReadOnlyList<ITypefaceProvider>? fonts = null)
    {
        using var svg = new SKSvg();
        foreach (var font in fonts ?? [])
            svg.Settings.TypefaceProviders?.Insert(0, font);
        var picture = svg.FromSvg(svgText) ?? throw new InvalidDataException("not a readable SVG");
        var cull = picture.CullRect;
        if (cull.Width <= 0 || cull.Height <= 0) throw new InvalidDataException("SVG has no size");
        var width = size ?? (int)Math.Round(cull.Width);
        var height = size ?? (int)Math.Round(cull.Height);

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"cannot make a {width}x{height} surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(width / cull.Width, height / cull.Height);
        canvas.Translate(-cull.Left, -cull.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    // Text in the pictures is set in the shipped Andika, so it looks the same on every machine
    // (without it the system's fonts stand in).
    static List<ITypefaceProvider> ShippedFonts(string assetsFolder)
    {
        var folder = Path.Combine(assetsFolder, "Fonts");
        if (!Directory.Exists(folder)) return [];
        return Directory.EnumerateFiles(folder, "Andika*.ttf").Order(StringComparer.Ordinal)
            .Select(f => (ITypefaceProvider)new CustomTypefaceProvider(File.OpenRead(f))).ToList();
    }

    static string Hash(byte[] source, int? size)
    {
        var head = Encoding.UTF8.GetBytes($"{RendererVersion}|{size}|");
        return Convert.ToHexStringLower(SHA256.HashData([.. head, .. source]))[..16];
    }

    static Dictionary<string, string> ReadManifest(string path)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return map;
        foreach (var line in File.ReadAllLines(path))
        {
            var tab = line.IndexOf('\t');
            if (tab > 0) map[line[..tab]] = line[(tab + 1)..];
        }
        return map;
    }
}
