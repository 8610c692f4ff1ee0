/*
 * Checks the two ways results leave the program: a CSV of single answers and a PDF report. The CSV
 * is read back with a standard CSV reader and also compared as raw bytes and lines, so both its
 * meaning and its exact form are held. The PDF is written to a temporary file and read back as
 * text through PdfText, which needs the pdftotext program. Temporary files have a unique name and
 * are deleted in a finally block, also when a check fails.
 */
using System.Globalization;
using CsvHelper;
using CsvHelper.Configuration;
using Zeduvaviv.Testing;
using static Zeduvaviv.Reports.Tests.Games;

namespace Zeduvaviv.Reports.Tests;

public class ExportTests
{
    /// <summary>
    /// Ann's game has three turns: bak right at once, dak first answered with bak, and kam with the
    /// help line before a right answer after a replay. The PDF figures below rest on this. The
    /// second game is free play at level 3.
    /// </summary>
    private static readonly PlayedGame[] Played =
    [
        Game("ann", "1.1.a", Monday, "bak=bak", "dak=bak", "dak=dak", "kam=", "kam~"),
        // Commas, quotes and a line break in texts a spreadsheet must keep whole.
        new(new GameInfo("bo \"de, tweede\"", "Woord plakken", "3", 2, true, 0, Monday.AddDays(1), Monday.AddDays(1).AddMinutes(2)),
            [new GivenAnswer("zee,meeuw", "a\nb", ["a\nb", "zee,meeuw"], 2500, false, false, Monday.AddDays(1).AddSeconds(3))]),
    ];

    private static readonly CsvConfiguration SemicolonCsv = new(CultureInfo.InvariantCulture) { Delimiter = ";" };

    [Fact]
    public void Csv_parses_with_a_standard_reader_and_round_trips_every_answer()
    {
        var text = new StringWriter();
        AnswersCsv.Write(Played, text);

        using var csv = new CsvReader(new StringReader(text.ToString()), SemicolonCsv);
        // ReadHeader takes its names from the record read last, so Read has to come first.
        csv.Read();
        csv.ReadHeader();
        Assert.Equal(AnswersCsv.Header, csv.HeaderRecord);
        var rows = new List<(string Player, string Category, string Level, GivenAnswer Answer)>();
        while (csv.Read())
        {
            var answer = new GivenAnswer(csv.GetField("woord")!, csv.GetField("gekozen")!,
                csv.GetField("keuzes")!.Split(AnswersCsv.OptionSeparator), int.Parse(csv.GetField("reactietijd (ms)")!, CultureInfo.InvariantCulture),
                csv.GetField("opnieuw beluisterd") == "1", csv.GetField("hulplijn") == "1",
                DateTime.Parse(csv.GetField("tijdstip")!, CultureInfo.InvariantCulture));
            // The answer is rebuilt from the other columns, so this checks the written result
            // against the one the answer works out itself.
            Assert.Equal(answer.IsRight, csv.GetField("juist") == "1");
            rows.Add((csv.GetField("kind")!, csv.GetField("categorie")!, csv.GetField("level")!, answer));
        }

        // Flattened game by game in the order of writing, so rows can be compared by index.
        var expected = Played.SelectMany(g => g.Answers.Select(a => (g.Info.Player, a))).ToList();
        Assert.Equal(expected.Count, rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            Assert.Equal(Names.Shown(expected[i].Player), rows[i].Player);
            var (want, got) = (expected[i].a, rows[i].Answer);
            Assert.Equal((want.Target, want.Answer, want.ReactionMs, want.HintEar, want.HintMachine, want.Time),
                (got.Target, got.Answer, got.ReactionMs, got.HintEar, got.HintMachine, got.Time));
            // Compared apart from the tuple, which would compare the two option lists by reference
            // and not by content.
            Assert.Equal(want.Options, got.Options);
        }
        // A course level fills the category column and a free-play level the level column; the
        // other one stays empty.
        Assert.Equal(("1.1.a", ""), (rows[0].Category, rows[0].Level));
        Assert.Equal(("", "3"), (rows[^1].Category, rows[^1].Level));
    }

    [Fact]
    public void The_file_opens_in_a_flemish_excel_split_into_columns_with_its_accents_dates_and_numbers()
    {
        var path = Path.Combine(Path.GetTempPath(), $"answers-{Guid.NewGuid():N}.csv");
        try
        {
            AnswersCsv.Write([new(new GameInfo("anaïs", "vakjes inkleuren", "1.1.a", 1, false, 1, Monday, Monday.AddMinutes(2)),
                [new GivenAnswer("één", "zee;meeuw", ["één", "zee;meeuw"], 1250, true, false, Monday.AddSeconds(5.678))])], path);
            var bytes = File.ReadAllBytes(path);

            // The UTF-8 byte order mark, by which Excel recognises the encoding and shows the
            // accents correctly.
            Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
            var lines = System.Text.Encoding.UTF8.GetString(bytes[3..]).Split("\r\n");
            Assert.Equal("kind;spel;pakket;categorie;titel van de categorie;level;begin van het spel;tijdstip;woord;gekozen;keuzes;reactietijd (ms);opnieuw beluisterd;hulplijn;juist", lines[0]);
            // The answer came at 5.678 seconds and is written as 09:00:05, so the fraction is cut,
            // not rounded. Fields that hold the semicolon are quoted, while options are joined
            // with a bar inside one field.
            Assert.Equal("Anaïs;Vakjes kleuren;1;1.1.a;Wat hoor je vooraan?;;2026-03-02 09:00:00;2026-03-02 09:00:05;één;\"zee;meeuw\";\"één|zee;meeuw\";1250;1;0;0", lines[1]);
            // The last row also ends with a line break, so the split leaves one empty string.
            Assert.Equal("", lines[2]);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// An apostrophe is put before a name that starts with =, +, @ or -. An equals sign further on,
    /// as in Ann=bo, changes nothing.
    /// </summary>
    [Theory]
    [InlineData("=HYPERLINK(\"http://x.test\")", "'=HYPERLINK(\"http://x.test\")")]
    [InlineData("+1", "'+1")]
    [InlineData("@som", "'@som")]
    [InlineData("-bo", "'-bo")]
    [InlineData("Ann=bo", "Ann=bo")]
    public void A_typed_name_that_a_spreadsheet_would_run_as_a_formula_is_written_as_text(string player, string field)
    {
        var text = new StringWriter();
        AnswersCsv.Write([new(new GameInfo(player, "Trapklimmen", "1.1.a", 1, false, 1, Monday, Monday.AddMinutes(2)),
            [new GivenAnswer("dak", "dak", ["dak"], 900, false, false, Monday.AddSeconds(5))])], text);

        using var csv = new CsvReader(new StringReader(text.ToString()), SemicolonCsv);
        csv.Read();
        csv.ReadHeader();
        csv.Read();
        Assert.Equal((field, "900"), (csv.GetField("kind"), csv.GetField("reactietijd (ms)")));
    }

    [Fact]
    public void Pdf_holds_the_name_the_figures_and_the_missed_words_as_text()
    {
        // The fonts must be set before Write, which draws the text with them.
        PdfReport.UseFonts(Font("Andika-Regular.ttf"), Font("Andika-Bold.ttf"));
        var report = ReportBuilder.Build("Leesrapport van ann", Played.Take(1).ToList());
        var path = Path.Combine(Path.GetTempPath(), $"report-{Guid.NewGuid():N}.pdf");
        try
        {
            PdfReport.Write(report, path);
            var text = PdfText.Of(path);
            Assert.Contains("Leesrapport van ann", text);
            // Only bak was right at the first try: dak was missed and kam needed the help line, so
            // 1 of 3 turns gives 33 %.
            Assert.Contains("Eerste keer juist: 33 % van 3 woorden", text);
            Assert.Contains("gekozen: bak (1)", text);
            // The layout mode pads columns with spaces, so the pattern accepts one or more between
            // the cells.
            Assert.Matches(@"week van 2 maart 2026 +1 sessie +1 spelletje +4 minuten", text);
            Assert.Contains("Herhaal: pakket 1: 1.1.a Wat hoor je vooraan? (33 %)", text);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Pdf_names_a_game_as_its_card_does_not_by_its_table_key()
    {
        PdfReport.UseFonts(Font("Andika-Regular.ttf"), Font("Andika-Bold.ttf"));
        // Copies ann's game with only the game's key changed, so the name is the one thing that
        // can differ in the report.
        var coloured = new PlayedGame(Played[0].Info with { Game = "vakjes inkleuren" }, Played[0].Answers);
        var path = Path.Combine(Path.GetTempPath(), $"report-{Guid.NewGuid():N}.pdf");
        try
        {
            PdfReport.Write(ReportBuilder.Build("Leesrapport van ann", [coloured]), path);
            var text = PdfText.Of(path);
            Assert.Contains("Vakjes kleuren", text);
            Assert.DoesNotContain("vakjes inkleuren", text);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Walks up from the test's output folder until a parent holds assets/Fonts with this file, and
    /// throws once the root has been passed.
    /// </summary>
    private static string Font(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "assets", "Fonts", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException(name);
    }
}
