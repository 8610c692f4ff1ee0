namespace ContentBuilder.Art;

/// <summary>
/// The word-to-picture map: one "word TAB icon" per line, "#" starts a comment.
/// A word that no picture shows is simply not listed.
/// </summary>
public static class WordPictureMap
{
    public static List<(string Word, string Icon)> Read(string path, List<string> problems)
    {
        var list = new List<(string, string)>();
        if (!File.Exists(path)) return list;
        var words = new HashSet<string>(StringComparer.Ordinal);
        var number = 0;
        foreach (var raw in File.ReadAllLines(path))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split('\t', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length < 2) { problems.Add($"{WordMapNameFor(path)} line {number}: expected word TAB icon"); continue; }
            var (word, icon) = (parts[0], parts[1]);
            // Both become file names: keep them to plain names.
            if (!IsPlainName(word) || !IsPlainName(icon)) { problems.Add($"{WordMapNameFor(path)} line {number}: \"{line}\" is not a plain name"); continue; }
            if (!words.Add(word)) { problems.Add($"{WordMapNameFor(path)} line {number}: \"{word}\" is listed twice"); continue; }
            list.Add((word, icon));
        }
        return list;
    }

    static bool IsPlainName(string s) =>
        s.Length > 0 && s != "." && s != ".." && s.IndexOfAny(['/', '\\', ':', '\0']) < 0 && !s.StartsWith('.');

    static string WordMapNameFor(string path) => Path.GetFileName(path);
}
