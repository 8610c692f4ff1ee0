using Qor.Engine;

namespace Qor.Words;

/// <summary>
/// A category's word file: words separated by ";". Line feeds, carriage returns and tabs are
/// removed everywhere first (also inside a word); spaces belong to the words. Only the first
/// empty piece is dropped, so a closing ";" is allowed.
/// </summary>
public sealed class QorCategoryTextFile
{
    public string? category;
    public string? text;
    public List<string>? words;

    /// <summary>Reads the word file at a resource path; a missing file leaves <see cref="words"/> null.</summary>
    public QorCategoryTextFile(string cate) : this(cate, QorResourceText.Load(cate)) { }

    /// <summary>Splits given file text (null: no file), for callers without a running app.</summary>
    public QorCategoryTextFile(string cate, string? fileText)
    {
        if (fileText == null) return;
        category = cate;
        text = Clean(fileText);
        words = Split(text);
    }

    public List<string>? getWords() => words;

    public static string Clean(string raw) =>
        raw.Replace("\n", "", StringComparison.Ordinal)
           .Replace("\r", "", StringComparison.Ordinal)
           .Replace("\t", "", StringComparison.Ordinal);

    public static List<string> Split(string cleanedText)
    {
        var pieces = cleanedText.Split(';').ToList();
        var firstEmpty = pieces.FindIndex(p => p.Length == 0);
        if (firstEmpty >= 0) pieces.RemoveAt(firstEmpty);
        return pieces;
    }

    /// <summary>The words of a word file's text, cleaned and split.</summary>
    public static List<string> ParseWords(string fileText) => Split(Clean(fileText));
}

/// <summary>Text resources of the running app; nothing when no app runs.</summary>
internal static class QorResourceText
{
    public static string? Load(string resourcePath) =>
        App.HasCurrent ? App.Current.Resources.LoadText(resourcePath) : null;
}
