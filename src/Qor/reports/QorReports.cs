using Qor.Content;
using Zeduvaviv.Reports;

namespace Qor.Reports;

/// <summary>
/// The teacher's report of one player or of all, from the device's history: its figures, and
/// its export as a PDF to print or the raw answers as CSV.
/// </summary>
public static class QorReports
{
    public const string PdfExtension = ".pdf", CsvExtension = ".csv";

    /// <summary>The report's title; <paramref name="nameOf"/> spells the player (a capital at each part when not given).</summary>
    public static string TitleOf(Qor_DB_User? player, Func<string?, string>? nameOf = null) =>
        player == null ? "Leesrapport van de klas" : "Leesrapport van " + (nameOf ?? Names.OfPlayer)(player.UserName);

    public static Report Build(Qor_DataBaseService db, Qor_DB_User? player, ReportSettings? settings = null, Func<string?, string>? nameOf = null) =>
        BuildAsync(db, player, settings, nameOf).GetAwaiter().GetResult();

    /// <summary>The same report made off the main thread, on connections of its own.</summary>
    public static async Task<Report> BuildAsync(Qor_DataBaseService db, Qor_DB_User? player, ReportSettings? settings = null, Func<string?, string>? nameOf = null)
    {
        var (games, misses) = await db.HistoryReportInputAsync(player?.id).ConfigureAwait(false);
        return ReportBuilder.Build(TitleOf(player, nameOf), games, misses, settings);
    }

    /// <summary>Whether <paramref name="path"/> names a file a report can be written as.</summary>
    public static bool IsExportFile(string path) =>
        Path.GetExtension(path).ToLowerInvariant() is PdfExtension or CsvExtension;

    /// <summary>
    /// Writes the report as a PDF or the answers as CSV, after the file's extension, through a
    /// temporary file so a failed export never leaves half a file, into its folder (made when missing); returns what was written.
    /// With <paramref name="keepEarlier"/> a file already there stays, and the new one gets a number ("... (2).pdf").
    /// It reads on connections of its own, so it may run off the main thread.
    /// </summary>
    public static ExportDone Export(Qor_DataBaseService db, Qor_DB_User? player, string path, string resourceRoot, bool keepEarlier = false, Func<string?, string>? nameOf = null)
    {
        var full = Path.GetFullPath(path);
        var temporary = full + ".part";
        try
        {
            // The folder named is the one wanted: made when it is not there yet.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            ExportDone done;
            if (Path.GetExtension(full).Equals(CsvExtension, StringComparison.OrdinalIgnoreCase))
            {
                int games = 0, answers = 0;
                AnswersCsv.Write(db.ReadHistoryGames(player?.id).Select(g => { games++; answers += g.Answers.Count; return g; }), temporary);
                done = new ExportDone(full, games, answers);
            }
            else
            {
                var report = BuildAsync(db, player, nameOf: nameOf).GetAwaiter().GetResult();
                PdfReport.UseFonts(Path.Combine(resourceRoot, "Fonts", "Andika-Regular.ttf"), Path.Combine(resourceRoot, "Fonts", "Andika-Bold.ttf"));
                PdfReport.Write(report, temporary);
                done = new ExportDone(full, report.GamesPlayed, null);
            }
            if (!keepEarlier)
            {
                File.Move(temporary, full, overwrite: true);
                return done;
            }
            return done with { Path = MoveToFreeName(temporary, full) };
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    // Moving without overwriting is the test for a free name, so two exports at once never take the same one.
    private static string MoveToFreeName(string temporary, string wanted)
    {
        var stem = Path.Combine(Path.GetDirectoryName(wanted)!, Path.GetFileNameWithoutExtension(wanted));
        for (int n = 1; ; n++)
        {
            var candidate = n == 1 ? wanted : $"{stem} ({n}){Path.GetExtension(wanted)}";
            try
            {
                File.Move(temporary, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate)) { }
        }
    }
}

/// <summary>A written export: the file, and how many games and (for the CSV) answers it holds.</summary>
public sealed record ExportDone(string Path, int Games, int? Answers);
