using System.Globalization;
using System.Text;

namespace Zeduvaviv.Reports;

/// <summary>
/// The raw answers as CSV (RFC 4180, UTF-8, a header row): one row per answer, for a
/// spreadsheet or another program. The options of an answer are one field, joined by "|". A text
/// that starts like a formula is written with a leading apostrophe.
/// </summary>
public static class AnswersCsv
{
    public static readonly string[] Header =
        ["player", "game", "packet", "category", "level", "game_start", "time", "target", "answer", "options", "reaction_ms", "hint_replay", "hint_help_line", "right"];

    public const char OptionSeparator = '|';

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
                    Text(g.Player), Text(g.Game), g.Packet.ToString(CultureInfo.InvariantCulture), Text(category), Text(level), Time(g.Start), Time(a.Time),
                    Text(a.Target), Text(a.Answer), Text(string.Join(OptionSeparator, a.Options)), a.ReactionMs.ToString(CultureInfo.InvariantCulture),
                    Flag(a.HintEar), Flag(a.HintMachine), Flag(a.IsRight),
                ]);
        }
    }

    public static void Write(IEnumerable<PlayedGame> games, string path)
    {
        using var writer = new StreamWriter(path, false, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Write(games, writer);
    }

    /// <summary>Local time as ISO 8601 with its offset, which every spreadsheet reads.</summary>
    public static string Time(DateTime time) => time.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);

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
            if (i > 0) writer.Write(',');
            writer.Write(Quote(fields[i]));
        }
        writer.Write("\r\n");
    }

    private static string Quote(string field) =>
        field.AsSpan().IndexOfAny(",\"\r\n") < 0 ? field : "\"" + field.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
