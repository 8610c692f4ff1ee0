using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Zeduvaviv.Server.Security;
using Zeduvaviv.Server.Storage;

namespace Zeduvaviv.Server.Api;

/// <summary>
/// The results service as the program speaks it: POST api/Game with one result object,
/// api/Game/Range with an array, each result stored once per identity (the Idempotency-Key
/// header's GUID for it, else a hash of its text), whoever sends it again.
/// </summary>
public static class ResultsEndpoints
{
    // A computer that was offline for weeks sends everything it kept in one batch.
    public const int MaxBodyBytes = 16 << 20;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/api/Game", (HttpContext c, SchoolConnections db, WriteGate gate) => ReceiveAsync(c, db, gate, many: false));
        app.MapPost("/api/Game/Range", (HttpContext c, SchoolConnections db, WriteGate gate) => ReceiveAsync(c, db, gate, many: true));
    }

    private static async Task<IResult> ReceiveAsync(HttpContext context, SchoolConnections connections, WriteGate gate, bool many)
    {
        var token = await TokenAuthentication.FindAsync(context, connections);
        if (token == null) return TokenAuthentication.Unauthorized(context);

        var body = await RequestBody.ReadJsonAsync(context, MaxBodyBytes);
        if (body.Error != null) return body.Error;
        using var document = body.Document!;
        var root = document.RootElement;
        List<JsonElement> results;
        if (many && root.ValueKind == JsonValueKind.Array) results = [.. root.EnumerateArray()];
        else if (!many && root.ValueKind == JsonValueKind.Object) results = [root];
        else return Results.BadRequest(many ? "expected a JSON array of results" : "expected one JSON result object");
        if (results.Any(r => r.ValueKind != JsonValueKind.Object || GameName(r) == null))
            return Results.BadRequest("every result must be an object with a gameName");

        var identities = Identities(context.Request.Headers["Idempotency-Key"].ToString(), results, token);
        var (stored, known) = await gate.RunAsync(() => StoreAsync(connections, token, results, identities, context.RequestAborted), context.RequestAborted);
        return Results.Json(new ReceiveAnswer(stored, known), ServerJson.Default.ReceiveAnswer);
    }

    /// <summary>
    /// One identity per result: the keys of the header in the body's order when there is a GUID
    /// for each, else a hash of each result's text and its sender, so an older program's repeated
    /// send is still stored once.
    /// </summary>
    internal static List<string> Identities(string header, List<JsonElement> results, AccessToken token)
    {
        var keys = header.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var guids = keys.Select(k => Guid.TryParse(k, out var g) ? g : (Guid?)null).ToList();
        if (keys.Length == results.Count && guids.All(g => g != null))
            return [.. guids.Select(g => "key:" + g!.Value.ToString("D"))];
        var sender = token.ChildId is int child ? $"child {child}" : $"computer {token.Id}";
        return [.. results.Select(r => "sha256:" + Convert.ToHexStringLower(
            SHA256.HashData(Encoding.UTF8.GetBytes(sender + "\n" + r.GetRawText()))))];
    }

    private static async Task<(int Stored, int Known)> StoreAsync(SchoolConnections connections, AccessToken token,
        List<JsonElement> results, List<string> identities, CancellationToken cancel)
    {
        // A batch repeats its own result when the program stored it twice; one row is enough.
        var fresh = new Dictionary<string, JsonElement>();
        for (int i = 0; i < results.Count; i++) fresh.TryAdd(identities[i], results[i]);
        var now = DateTime.UtcNow;
        int stored = 0;
        // One transaction for the batch; a row whose identity the class has already is skipped by
        // the database itself, also when the same result arrives at the same moment twice.
        await using var db = await connections.OpenAsync(cancel);
        await using var transaction = await db.BeginTransactionAsync(cancel);
        foreach (var (identity, result) in fresh)
            if (await ResultStore.InsertAsync(transaction, token, identity, GameName(result)!, now, result, cancel)) stored++;
        await transaction.CommitAsync(cancel);
        return (stored, results.Count - stored);
    }

    private static string? GameName(JsonElement result) =>
        result.ValueKind == JsonValueKind.Object && result.TryGetProperty("gameName", out var name) && name.ValueKind == JsonValueKind.String
            ? name.GetString() : null;
}

public sealed record ReceiveAnswer(int stored, int alreadyStored);
