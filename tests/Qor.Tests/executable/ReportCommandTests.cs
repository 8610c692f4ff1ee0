/*
 * Plays short games with the automatic player and then asks for a report on them, calling
 * Launcher.Run inside the test process with string writers for its two outputs. Autoplay fills the
 * data folder and the report commands read it back, so the games must come before the report. The
 * checks cover the exit code, the printed line and the file written.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using CsvHelper;
using Zeduvaviv;
using Zeduvaviv.Testing;

namespace Qor.Tests.Executable;

public sealed class ReportCommandTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("zeduvaviv-report-").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    /// <summary>
    /// The data folder goes on the end of each command line, so what one call saves the next one
    /// finds.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        int code = Launcher.Run([.. args, "--data-dir", dataDir], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Returns the number of questions asked, read from the "asked=" part of the output. Output
    /// without it gives an empty group, on which int.Parse throws.
    /// </summary>
    private int Autoplay(string player, string game, string wrong)
    {
        var (code, output, _) = Run("--autoplay", game, "--packet", "1", "--wrong", wrong, "--player", player);
        Assert.Equal(0, code);
        return int.Parse(Regex.Match(output, @"asked=(\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [Fact]
    public void After_some_games_the_report_of_a_player_is_a_pdf_and_the_class_answers_a_csv()
    {
        // One game for each of two players: Bo's report must count one game, the class file two,
        // with a row for each question asked in either.
        int asked = Autoplay("bo", "Trapklimmen", "0") + Autoplay("ann", "WoordPlakken", "0.4");

        var pdf = Path.Combine(dataDir, "bo.pdf");
        var (code, output, _) = Run("--report", "bo", "--out", pdf);
        Assert.Equal(0, code);
        Assert.Equal($"report: player=bo games=1 file={pdf}", output.Trim());
        var text = PdfText.Of(pdf);
        Assert.Contains("Leesrapport van Bo", text);
        Assert.Contains("Eerste keer juist: 100 % van 20 woorden", text);
        Assert.Contains("Trapklimmen", text);

        // Into a folder not made yet, as a teacher names one.
        var csvFile = Path.Combine(dataDir, "rapporten", "klas.csv");
        (code, output, _) = Run("--report", "all", "--out", csvFile);
        Assert.Equal(0, code);
        Assert.Equal($"report: player=all games=2 answers={asked} file={csvFile}", output.Trim());
        using var csv = new CsvReader(new StreamReader(csvFile), new CsvHelper.Configuration.CsvConfiguration(CultureInfo.InvariantCulture) { Delimiter = ";" });
        var players = csv.GetRecords<dynamic>().Select(r => (string)((IDictionary<string, object>)r)["kind"]).ToList();
        Assert.Equal(asked, players.Count);
        Assert.Equal(["Ann", "Bo"], players.Distinct().Order());
    }

    [Fact]
    public void An_unknown_player_names_the_players_there_are_and_writes_nothing()
    {
        Autoplay("ann", "Trapklimmen", "0");
        var (code, _, err) = Run("--report", "zed", "--out", Path.Combine(dataDir, "zed.pdf"));
        Assert.Equal(1, code);
        Assert.Contains("no player named 'zed' (there are: ann)", err);
        Assert.False(File.Exists(Path.Combine(dataDir, "zed.pdf")));
    }
}
