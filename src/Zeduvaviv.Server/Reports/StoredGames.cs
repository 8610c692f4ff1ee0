using System.Globalization;
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using Zeduvaviv.Reports;
using Zeduvaviv.Server.Storage;

namespace Zeduvaviv.Server.Reports;

/// <summary>
/// The stored results of a class or a child read back as played games for the shared report
/// computations. A result whose text does not read is left out of the figures, never deleted.
/// </summary>
public sealed class StoredGames(SchoolDb db, WriteGate gate)
{
    /// <summary>Who played a game sent with a computer's token that has since been withdrawn.</summary>
    public const string ComputerPlayer = "(een computer)";

    /// <summary>
    /// The class's games, read one stored result at a time (a class-year is tens of thousands):
    /// a child's under the child's name, a computer's under the computer's label.
    /// </summary>
    public async Task<IEnumerable<PlayedGame>> OfClassAsync(int classId)
    {
        var names = await db.Children.AsNoTracking().Where(c => c.ClassId == classId).ToDictionaryAsync(c => c.Id, c => c.Name);
        var computers = await db.Tokens.AsNoTracking().Where(t => t.ClassId == classId && t.ChildId == null).ToDictionaryAsync(t => t.Id, t => t.Label);
        return db.Results.AsNoTracking().Where(r => r.ClassId == classId).OrderBy(r => r.Id)
            .Select(r => new { r.ChildId, r.TokenId, r.Json }).AsEnumerable()
            .Select(r => Read(PlayerOf(r.ChildId, r.TokenId, names, computers), r.Json))
            .OfType<PlayedGame>();
    }

    /// <summary>
    /// The class's report from the summaries kept beside its results, so a class-year is shown
    /// without reading its answers.
    /// </summary>
    public async Task<Report> ReportOfClassAsync(int classId, string title, CancellationToken cancel = default)
    {
        await ResultStore.BackfillAsync(db, gate, classId, cancel);
        var names = await db.Children.AsNoTracking().Where(c => c.ClassId == classId).ToDictionaryAsync(c => c.Id, c => c.Name, cancel);
        var computers = await db.Tokens.AsNoTracking().Where(t => t.ClassId == classId && t.ChildId == null).ToDictionaryAsync(t => t.Id, t => t.Label, cancel);
        var (games, misses) = await ResultStore.SummariesOfClassAsync(db, classId, (childId, tokenId) => PlayerOf(childId, tokenId, names, computers), cancel);
        return ReportBuilder.Build(title, games, misses);
    }

    private static string PlayerOf(int? childId, int? tokenId, Dictionary<int, string> names, Dictionary<int, string> computers) =>
        childId is int id ? names.GetValueOrDefault(id, ComputerPlayer)
        : tokenId is int token ? computers.GetValueOrDefault(token, ComputerPlayer) : ComputerPlayer;

    /// <summary>The child's games, read one stored result at a time.</summary>
    public IEnumerable<PlayedGame> OfChild(Child child) =>
        db.Results.AsNoTracking().Where(r => r.ChildId == child.Id).OrderBy(r => r.Id).Select(r => r.Json).AsEnumerable()
            .Select(json => Read(child.Name, json)).OfType<PlayedGame>();

    /// <summary>
    /// The report of some games in one pass: each game is added up as it is read and only its
    /// summary and its turns are kept, not its answers.
    /// </summary>
    public static Report Summarise(string title, IEnumerable<PlayedGame> games)
    {
        var summaries = new List<GameSummary>();
        var misses = MissCounts.Of(Summarised(games, summaries));
        return ReportBuilder.Build(title, summaries, misses);
    }

    private static IEnumerable<PlayedGame> Summarised(IEnumerable<PlayedGame> games, List<GameSummary> summaries)
    {
        foreach (var game in games)
        {
            summaries.Add(GameSummary.Of(game));
            yield return game;
        }
    }

    /// <summary>
    /// One result in the program's JSON form. Answers carry no time of their own; each is placed
    /// at the game's start plus the reaction times up to it, within the game.
    /// </summary>
    public static PlayedGame? Read(string player, string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return Read(player, document.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>One result already parsed, as the results endpoint has it.</summary>
    public static PlayedGame? Read(string player, JsonElement r)
    {
        try
        {
            var start = Date(r, "startTime");
            var end = Date(r, "endTime");
            if (end < start) end = start;
            var info = new GameInfo(player, Text(r, "gameName"), Text(r, "level"), Int(r, "trajectory"),
                r.TryGetProperty("freePlay", out var free) && free.ValueKind == JsonValueKind.True, Int(r, "stars"), start, end);
            var answers = new List<GivenAnswer>();
            var at = start;
            if (r.TryGetProperty("answers", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var a in list.EnumerateArray())
                {
                    int reaction = Math.Max(0, Int(a, "reactionTime"));
                    at = at.AddMilliseconds(reaction);
                    if (at > end) at = end;
                    var options = a.TryGetProperty("answerOptions", out var o) && o.ValueKind == JsonValueKind.Array
                        ? o.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.String).Select(x => x.GetString()!).ToList()
                        : [];
                    answers.Add(new GivenAnswer(Text(a, "question"), Text(a, "answer"), options, reaction,
                        Flag(a, "hintEar"), Flag(a, "hintMachine"), at));
                }
            }
            return new PlayedGame(info, answers);
        }
        // The text of a result is the sender's: whatever it holds, it is stored, and left out of the figures.
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    private static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    private static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : 0;

    private static bool Flag(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    // The program writes local time with its offset; as the server's local time the instant
    // stays right, also in the CSV, which writes the offset beside it.
    private static DateTime Date(JsonElement e, string name) =>
        DateTimeOffset.Parse(Text(e, name), CultureInfo.InvariantCulture).LocalDateTime;
}
