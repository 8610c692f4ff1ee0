/*
 * Renders the art sources to pictures under assets, or lays finished pictures out on one contact
 * sheet for review. A normal run first lets EmojiImporter work on the content folder and then has
 * ArtRenderer render from it, gathering the problems of both. The two sheet modes return early and
 * render no art: PictureGameSheet turns the words of the picture games into picture paths and
 * passes them to Sheet, which also serves paths typed by the user.
 */
using ContentBuilder.Art;

namespace ContentBuilder.Commands;

/// <summary>"art": picks the mapped emoji and renders content/art to PNG pictures in assets/.</summary>
public sealed class RenderArtCommand : IBuilderCommand
{
    public string Name => "art";
    public string Summary => "render content/art (SVG) to PNG pictures in assets/ [--force] [--emoji ICONS.json] [--sheet OUT.png FOLDER...] [--picture-games OUT.png]";

    public int Run(string[] args, RepositoryPaths repo)
    {
        // The sheet modes are recognised only as the first argument; after --force, for example,
        // --sheet is an unknown option and gives exit code 2.
        if (args.Length >= 2 && args[0] == "--sheet") return Sheet(args[1], args[2..], repo);
        if (args.Length == 2 && args[0] == "--picture-games") return PictureGameSheet(args[1], repo);
        var force = false;
        string? iconsJson = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--force": force = true; break;
                case "--emoji" when i + 1 < args.Length: iconsJson = args[++i]; break;
                default:
                    Console.Error.WriteLine($"art: unknown option {args[i]}");
                    return 2;
            }
        }

        var problems = new List<string>();
        // Runs before the renderer because both work on the content folder, so what is imported
        // here can be rendered in the same run. iconsJson is null without --emoji.
        EmojiImporter.ImportMissing(repo.Content, iconsJson, Console.WriteLine, problems);
        var report = new ArtRenderer(Console.WriteLine).Render(repo.Content, repo.Assets, force);
        foreach (var p in problems.Concat(report.Problems)) Console.Error.WriteLine("art: " + p);
        Console.WriteLine($"art: {report.Rendered} rendered, {report.Unchanged} unchanged, {report.Removed} removed");
        // Problems don't stop the work: the remaining pictures are still rendered, but a single
        // problem from either step makes the exit code 1.
        return problems.Count + report.Problems.Count == 0 ? 0 : 1;
    }

    // Every picture a picture game can ask, by word, to check that each shows its word plainly.
    static int PictureGameSheet(string output, RepositoryPaths repo)
    {
        var s = Method.MethodSources.Load(repo.Content);
        // Takes the categories whose key is linked to at least one picture game, skipping those
        // with no links, and reads their words.txt. A word found in several categories appears
        // once, and ordinal order keeps the sheet the same on every machine.
        var words = s.Packets.SelectMany(p => p.Categories
                .Where(c => p.Links.TryGetValue(c.Key, out var games) && games.Intersect(CheckCommand.PictureGames).Any())
                .SelectMany(c => Method.MethodSources.SplitEntries(File.ReadAllText(Path.Combine(c.Folder(repo.Content), "words.txt")))))
            .Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal);
        // The word is the file name, so "maan" becomes AuditieveSyntheseImages/maan.png. Sheet
        // leaves out paths that don't exist, so a word without a picture is missing from the sheet
        // without a message.
        return Sheet(output, words.Select(w => $"AuditieveSyntheseImages/{w}.png").ToArray(), repo);
    }

    // A contact sheet of rendered pictures (folders relative to assets/), for looking at the art.
    static int Sheet(string output, string[] folders, RepositoryPaths repo)
    {
        // A folder, or a single picture, relative to assets/.
        var files = folders.SelectMany(f => Directory.Exists(Path.Combine(repo.Assets, f))
                ? Directory.EnumerateFiles(Path.Combine(repo.Assets, f), "*.png").Order(StringComparer.Ordinal)
                : File.Exists(Path.Combine(repo.Assets, f)) ? [Path.Combine(repo.Assets, f)] : Enumerable.Empty<string>()).ToList();
        // Up to six pictures get explicit layout values, the last being their own number (4 files
        // pass 420 and 4); larger sets use the defaults of ContactSheet.Make.
        var count = files.Count <= 6
            ? ContactSheet.Make(files, Path.GetFullPath(output), 420, files.Count)
            : ContactSheet.Make(files, Path.GetFullPath(output));
        Console.WriteLine($"art: contact sheet of {count} pictures in {output}");
        return 0;
    }
}
