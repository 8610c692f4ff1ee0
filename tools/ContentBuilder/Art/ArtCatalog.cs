using Qor.Engine;
using Qor.Framework.Cast;
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>The pictures the program loads by name, and a check that assets/ has each of them.</summary>
public static class ArtCatalog
{
    public const int RewardPictures = 36;
    public const int PixelArtSize = 13;

    static readonly int[] Packets = [1, 2, 3];

    /// <summary>Pictures loaded by a fixed path (menus, course browser, level list, base game, the games).</summary>
    public static IEnumerable<string> FixedPictures()
    {
        foreach (var p in Packets)
        {
            yield return "Art/ZeduvAvivLogo_" + p;
            yield return "Art/ZeduvAvivLogo_Smaller_" + p;
            yield return "Art/oefenSpelImg_" + p;
            yield return "Art/vrijSpelImg_" + p;
        }
        yield return "Art/Zeduvaviv_vraagteke_Smaller";
        yield return "Art/marker_selected";
        yield return "lock.png";
        yield return "Music_On_Normal";
        yield return "Music_Off_Normal";
        yield return "Music_On_Normal_Inverse";
        yield return "Music_Off_Normal_Inverse";
        yield return "AuditieveSyntheseImages/AS_example";
        for (var i = 1; i <= RewardPictures; i++) yield return $"BeloningsAfbeeldingen/RandomBackground ({i})";
        // the cast and the props their animators show
        foreach (var frame in QorCast.Figures.Values.SelectMany(states => states.SelectMany(s => s.Frames)).Distinct())
            yield return QorCast.FramePath(frame);
        foreach (var part in new[] { "Zip_Magnet_Body", "Zip_Idle", "Zip_Faded", "Run_Idle", "Bit_Idle" }) yield return QorCast.CastFolder + part;
        foreach (var part in new[] { "Magnet", "Spark_1", "Spark_2", "Spark_3" }) yield return QorCast.PropsFolder + part;
    }

    /// <summary>Every picture the program can ask for: the fixed ones, a thumbnail per game, two per mapped word.</summary>
    public static IEnumerable<string> RequiredPictures(string contentFolder, IEnumerable<string> gameScenes, List<string> problems)
    {
        foreach (var path in FixedPictures()) yield return path;
        foreach (var scene in gameScenes.Distinct()) yield return "GameThumbnails/" + scene;
        foreach (var (word, _) in WordPictureMap.Read(Path.Combine(contentFolder, "art", ArtRenderer.WordMapName), problems))
        {
            yield return "Lettersteunen/Lettertekening_" + word;
            yield return "AuditieveSyntheseImages/" + word;
        }
    }

    /// <summary>One line per gap: a required picture that is not in assets/, or pixel art that is not 13 x 13.</summary>
    public static List<string> Gaps(string contentFolder, string assetsFolder, IEnumerable<string> gameScenes)
    {
        var gaps = new List<string>();
        foreach (var path in RequiredPictures(contentFolder, gameScenes, gaps))
            if (!Exists(assetsFolder, path)) gaps.Add($"picture {path} is missing");

        var pixelArt = Path.Combine(assetsFolder, "PixelArt");
        var pictures = Directory.Exists(pixelArt) ? Directory.GetFiles(pixelArt, "*.png").Order(StringComparer.Ordinal).ToList() : [];
        if (pictures.Count == 0) gaps.Add("PixelArt/ has no pictures");
        foreach (var file in pictures)
        {
            using var codec = SKCodec.Create(file);
            if (codec == null || codec.Info.Width != PixelArtSize || codec.Info.Height != PixelArtSize)
                gaps.Add($"PixelArt/{Path.GetFileName(file)} is not {PixelArtSize} x {PixelArtSize} pixels");
        }
        return gaps;
    }

    /// <summary>The word-to-picture map of content/art (word to emoji or drawing name).</summary>
    public static Dictionary<string, string> PictureMap(string contentFolder) =>
        WordPictureMap.Read(Path.Combine(contentFolder, "art", ArtRenderer.WordMapName), [])
            .ToDictionary(p => p.Word, p => p.Icon, StringComparer.Ordinal);

    /// <summary>
    /// Words of one category that would show the same picture: a picture game could not tell
    /// them apart, so each such group is a gap.
    /// </summary>
    public static IEnumerable<string> SharedPictures(string category, IEnumerable<string> words, IReadOnlyDictionary<string, string> pictureMap) =>
        words.Distinct(StringComparer.Ordinal)
            .Where(pictureMap.ContainsKey)
            .GroupBy(w => pictureMap[w], StringComparer.Ordinal)
            .Where(g => g.Count() > 1)
            .Select(g => $"{category}: the words {string.Join(", ", g)} show the same picture ({g.Key})");

    static bool Exists(string assets, string path) =>
        Path.HasExtension(path) && ResourceLoader.SpriteExtensions.Contains(Path.GetExtension(path))
            ? File.Exists(Path.Combine(assets, path))
            : ResourceLoader.SpriteExtensions.Any(e => File.Exists(Path.Combine(assets, path + e)));
}
