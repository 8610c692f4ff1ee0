using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;
using Zeduvaviv.Reports;
using Zeduvaviv.Server.Reports;

namespace Zeduvaviv.Server.Storage;

/// <summary>
/// Writes a result with its summary and misses, in the caller's transaction, so the class page
/// never has to read the result's answers again; results stored before summaries existed get
/// theirs when their class is first shown.
/// </summary>
public static class ResultStore
{
    private const int BackfillBatch = 500;

    /// <summary>Stores one result in the transaction; false when the class has a result of this identity already.</summary>
    public static async Task<bool> InsertAsync(DbTransaction transaction, AccessToken token, string identity, string gameName, DateTime receivedUtc,
        JsonElement result, CancellationToken cancel)
    {
        // The database drops a second copy itself, also when both arrive at the same moment.
        await using var command = transaction.Connection!.Command(transaction, """
            INSERT INTO "Results" ("ClassId", "ChildId", "TokenId", "Identity", "GameName", "ReceivedUtc", "Json")
            VALUES (@class, @child, @token, @identity, @game, @received, @json)
            ON CONFLICT ("ClassId", "Identity") DO NOTHING
            RETURNING "Id"
            """, ("class", token.ClassId), ("child", token.ChildId), ("token", token.Id), ("identity", identity), ("game", gameName),
            ("received", receivedUtc), ("json", result.GetRawText()));
        if (await command.ExecuteScalarAsync(cancel) is not { } id) return false;
        await AddSummaryAsync(transaction, new StoredRef(Convert.ToInt64(id, CultureInfo.InvariantCulture), token.ClassId, token.ChildId, token.Id, gameName),
            StoredGames.Read("", result), cancel);
        return true;
    }

    /// <summary>Gives every result of the class that has no summary yet its summary, a batch at a time.</summary>
    public static async Task BackfillAsync(SchoolDb db, WriteGate gate, int classId, CancellationToken cancel)
    {
        while (true)
        {
            var missing = await db.Results.AsNoTracking()
                .Where(r => r.ClassId == classId && !db.ResultSummaries.Any(s => s.ResultId == r.Id))
                .OrderBy(r => r.Id).Take(BackfillBatch)
                .Select(r => new { r.Id, r.ChildId, r.TokenId, r.GameName, r.Json }).ToListAsync(cancel);
            if (missing.Count == 0) return;
            await gate.RunAsync(async () =>
            {
                await using var transaction = await db.Database.BeginTransactionAsync(cancel);
                foreach (var r in missing)
                    await AddSummaryAsync(transaction.GetDbTransaction(), new StoredRef(r.Id, classId, r.ChildId, r.TokenId, r.GameName), StoredGames.Read("", r.Json), cancel);
                await transaction.CommitAsync(cancel);
                return missing.Count;
            }, cancel);
        }
    }

    /// <summary>
    /// The readable summaries of a class as the report adds them up, with the player each names,
    /// and their misses added up.
    /// Read off the data reader column by column: a class-year is tens of thousands of rows, and
    /// the ORM's materialiser took about 100 ms of each view for them.
    /// </summary>
    public static async Task<(List<GameSummary> Games, MissCounts Misses)> SummariesOfClassAsync(SchoolDb db, int classId,
        Func<int?, int?, string> playerOf, CancellationToken cancel)
    {
        var connection = db.Database.GetDbConnection();
        bool opened = connection.State != System.Data.ConnectionState.Open;
        if (opened) await connection.OpenAsync(cancel);
        try
        {
            await using var command = connection.CreateCommand();
            command.CommandText = """
                SELECT "ChildId", "TokenId", "GameName", "Level", "Packet", "FreePlay", "Stars", "StartMs", "EndMs",
                    "Turns", "FirstTryRight", "EarHints", "MachineHints", "ReactionMsSum", "ReactionCount", "Misses"
                FROM "ResultSummaries" WHERE "ClassId" = @class AND "Readable"
                """;
            var parameter = command.CreateParameter();
            parameter.ParameterName = "class";
            parameter.Value = classId;
            command.Parameters.Add(parameter);
            var games = new List<GameSummary>();
            var misses = new MissesText.Tally();
            // A game's name and level repeat across the year: each text is kept once.
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            string Once(string text) => texts.TryGetValue(text, out var known) ? known : texts[text] = text;
            await using var row = await command.ExecuteReaderAsync(cancel);
            while (await row.ReadAsync(cancel))
            {
                var info = new GameInfo(playerOf(row.IsDBNull(0) ? null : row.GetInt32(0), row.IsDBNull(1) ? null : row.GetInt32(1)),
                    Once(row.GetString(2)), Once(row.GetString(3)), row.GetInt32(4), row.GetBoolean(5), row.GetInt32(6),
                    LocalTime(row.GetInt64(7)), LocalTime(row.GetInt64(8)));
                games.Add(new GameSummary(info, row.GetInt32(9), row.GetInt32(10), row.GetInt32(11), row.GetInt32(12), row.GetInt64(13), row.GetInt32(14)));
                misses.Add(row.GetString(15));
            }
            return (games, misses.Counts());
        }
        finally
        {
            if (opened) await connection.CloseAsync();
        }
    }

    private readonly record struct StoredRef(long ResultId, int ClassId, int? ChildId, int? TokenId, string GameName);

    private static async Task AddSummaryAsync(DbTransaction transaction, StoredRef stored, PlayedGame? game, CancellationToken cancel)
    {
        var s = game == null ? null : GameSummary.Of(game);
        var info = game?.Info;
        var misses = MissesText.Of(game == null ? MissCounts.None : MissCounts.Of([game]));
        // A summary made already (two first views of a class at once) is kept.
        await using var command = transaction.Connection!.Command(transaction, """
            INSERT INTO "ResultSummaries" ("ResultId", "ClassId", "ChildId", "TokenId", "Readable", "GameName", "Level", "Packet", "FreePlay", "Stars",
                "StartMs", "EndMs", "Turns", "FirstTryRight", "EarHints", "MachineHints", "ReactionMsSum", "ReactionCount", "Misses")
            VALUES (@result, @class, @child, @token, @readable, @game, @level, @packet, @free, @stars, @start, @end,
                @turns, @first, @ear, @machine, @reactionSum, @reactionCount, @misses)
            ON CONFLICT ("ResultId") DO NOTHING
            """,
            ("result", stored.ResultId), ("class", stored.ClassId), ("child", stored.ChildId), ("token", stored.TokenId), ("readable", game != null),
            ("game", info?.Game ?? stored.GameName), ("level", info?.Level ?? ""), ("packet", info?.Packet ?? 0), ("free", info?.FreePlay ?? false),
            ("stars", info?.Stars ?? 0), ("start", UnixMs(info?.Start)), ("end", UnixMs(info?.End)), ("turns", s?.Turns ?? 0),
            ("first", s?.FirstTryRight ?? 0), ("ear", s?.EarHints ?? 0), ("machine", s?.MachineHints ?? 0),
            ("reactionSum", s?.ReactionMsSum ?? 0L), ("reactionCount", s?.ReactionCount ?? 0), ("misses", misses));
        await command.ExecuteNonQueryAsync(cancel);
    }

    // ToUniversalTime keeps a time at the ends of the calendar inside it rather than throwing.
    private static long UnixMs(DateTime? local) => local is { } t ? new DateTimeOffset(t.ToUniversalTime(), TimeSpan.Zero).ToUnixTimeMilliseconds() : 0;

    public static DateTime LocalTime(long unixMs) => DateTimeOffset.FromUnixTimeMilliseconds(unixMs).LocalDateTime;
}
