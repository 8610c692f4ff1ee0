using System.Globalization;
using System.Text;

namespace Zeduvaviv.Reports;

/// <summary>
/// The raw answers as CSV, one row per answer under Dutch column heads, in the form a Flemish
/// teacher's spreadsheet opens with a double click: fields split by ";" (the list separator of
/// Excel in Dutch, which it splits on; RFC 4180 quoting otherwise), UTF-8 with a byte order mark so
/// accents survive, times as "2026-03-02 09:00:05" and whole numbers, which Excel and LibreOffice
/// read as dates and numbers in every locale. The options of an answer are one field, joined by
/// "|". A text that starts like a formula is written with a leading apostrophe.
/// </summary>
public static class AnswersCsv
{
    public static readonly string[] Header =
        ["kind", "spel", "pakket", "categorie", "titel van de categorie", "level", "begin van het spel", "tijdstip", "woord", "gekozen", "keuzes", "reactietijd (ms)", "opnieuw beluisterd", "hulplijn", "juist"];

    public const char Separator = ';', OptionSeparator = '|';

    public static void Write(IEnumerable<PlayedGame> games, TextWriter writer)
    {
        WriteRow(writer, Header);
        foreach (var (g, answers) in games)
        {
            // A course game names its category, a level game its level; free play has neither.
            var category = g.FreePlay ? "" : g.Level;
            var level = g.FreePlay ? g.Level : "";
            foreach (var a in answers)
                WriteRow(writer,
                [
                    Text(Names.Shown(g.Player)), Text(GameTitles.Of(g.Game)), g.Packet.ToString(CultureInfo.InvariantCulture), Text(category), Text(CategoryTitles.Of(category) ?? ""), Text(level), Time(g.Start), Time(a.Time),
                    Text(a.Target), Text(a.Answer), Text(string.Join(OptionSeparator, a.Options)), a.ReactionMs.ToString(CultureInfo.InvariantCulture),
                    Flag(a.HintEar), Flag(a.HintMachine), Flag(a.IsRight),
                ]);
        }
    }

    /// <summary>UTF-8 with a byte order mark: without it Excel reads the file in the computer's old code page.</summary>
    public static readonly Encoding Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: true);

    public static void Write(IEnumerable<PlayedGame> games, string path)
    {
        using var writer = new StreamWriter(path, false, Encoding);
        Write(games, writer);
    }

    /// <summary>
    /// Local time to the second, date first: the one form both spreadsheets take as a date and
    /// time whatever the computer's language (ISO 8601's "T" and offset leave it text in Excel).
    /// </summary>
    public static string Time(DateTime time) => time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static string Flag(bool value) => value ? "1" : "0";

    /// <summary>
    /// A text field; one that a spreadsheet would run as a formula (a typed player name such as
    /// "=HYPERLINK(...)") gets a leading apostrophe, so the teacher's spreadsheet shows it as text.
    /// </summary>
    public static string Text(string field) =>
        field.Length > 0 && field[0] is '=' or '+' or '-' or '@' or '\t' or '\r' ? "'" + field : field;

    private static void WriteRow(TextWriter writer, IReadOnlyList<string> fields)
    {
        for (int i = 0; i < fields.Count; i++)
        {
            if (i > 0) writer.Write(Separator);
            writer.Write(Quote(fields[i]));
        }
        writer.Write("\r\n");
    }

    private static string Quote(string field) =>
        field.AsSpan().IndexOfAny(";\"\r\n") < 0 ? field : "\"" + field.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
