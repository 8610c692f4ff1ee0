using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Zeduvaviv.Server.Security;
using Zeduvaviv.Server.Storage;

namespace Zeduvaviv.Server.Api;

/// <summary>
/// The progress store: one synchronisation document per child, fetched (GET api/Sync) and
/// replaced (PUT api/Sync) with the child's own token. The program merges; the server keeps
/// what it was given, but only over the version the program merged into: GET answers with an
/// ETag, PUT must carry it in If-Match and is refused with 412 when another computer stored
/// meanwhile, so no merge is lost. A computer's token names no child and reaches no document.
/// </summary>
public static class SyncEndpoints
{
    public const int MaxDocumentBytes = 4 << 20;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/api/Sync", FetchAsync);
        app.MapPut("/api/Sync", StoreAsync);
    }

    private static async Task<IResult> FetchAsync(HttpContext context, SchoolConnections connections)
    {
        var token = await TokenAuthentication.FindAsync(context, connections);
        if (token == null) return TokenAuthentication.Unauthorized(context);
        if (token.ChildId is not int childId) return NoChild();
        await using var db = await connections.OpenAsync(context.RequestAborted);
        await using var command = db.Command(null, """SELECT "Json", "Version" FROM "ProgressDocuments" WHERE "ChildId" = @child""", ("child", childId));
        await using var row = await command.ExecuteReaderAsync(context.RequestAborted);
        bool found = await row.ReadAsync(context.RequestAborted);
        // A child without a document is at version 0: storing over it means "only if still none".
        context.Response.Headers.ETag = ETag(found ? row.GetInt64(1) : 0);
        return Results.Text(found ? row.GetString(0) : "{}", "application/json");
    }

    private static async Task<IResult> StoreAsync(HttpContext context, SchoolConnections connections, WriteGate gate)
    {
        var token = await TokenAuthentication.FindAsync(context, connections);
        if (token == null) return TokenAuthentication.Unauthorized(context);
        if (token.ChildId is not int childId) return NoChild();
        if (ReadIfMatch(context) is not long merged)
            return Results.Text("If-Match with the ETag of the fetched document is required", statusCode: StatusCodes.Status428PreconditionRequired);
        var body = await RequestBody.ReadJsonAsync(context, MaxDocumentBytes);
        if (body.Error != null) return body.Error;
        using var parsed = body.Document!;
        if (parsed.RootElement.ValueKind != JsonValueKind.Object) return Results.BadRequest("expected a JSON object");
        var json = parsed.RootElement.GetRawText();

        var stored = await gate.RunAsync(() => ReplaceAsync(connections, childId, merged, json, context.RequestAborted), context.RequestAborted);
        if (!stored)
            return Results.Text("the document changed since it was fetched; fetch, merge and store again", statusCode: StatusCodes.Status412PreconditionFailed);
        context.Response.Headers.ETag = ETag(merged + 1);
        return Results.Text("{\"stored\":true}", "application/json");
    }

    /// <summary>Replaces the document only if it is still at the version the computer merged into.</summary>
    private static async Task<bool> ReplaceAsync(SchoolConnections connections, int childId, long merged, string json, CancellationToken cancel)
    {
        await using var db = await connections.OpenAsync(cancel);
        (string, object?)[] values = [("child", childId), ("merged", merged), ("json", json), ("now", DateTime.UtcNow), ("next", merged + 1)];
        await using var replace = db.Command(null, """
            UPDATE "ProgressDocuments" SET "Json" = @json, "UpdatedUtc" = @now, "Version" = @next
            WHERE "ChildId" = @child AND "Version" = @merged
            """, values);
        if (await replace.ExecuteNonQueryAsync(cancel) == 1) return true;
        if (merged != 0) return false;
        // Another computer storing the child's first document at the same moment wins; this one is refused.
        await using var first = db.Command(null, """
            INSERT INTO "ProgressDocuments" ("ChildId", "Json", "UpdatedUtc", "Version") VALUES (@child, @json, @now, @next)
            ON CONFLICT ("ChildId") DO NOTHING
            """, values);
        return await first.ExecuteNonQueryAsync(cancel) == 1;
    }

    private static string ETag(long version) => $"\"{version}\"";

    /// <summary>The version named by If-Match ("N", or W/"N"); null when the header is missing or names none.</summary>
    private static long? ReadIfMatch(HttpContext context)
    {
        var header = context.Request.Headers.IfMatch.ToString().Trim();
        if (header.StartsWith("W/", StringComparison.Ordinal)) header = header[2..];
        return header.Length > 2 && header[0] == '"' && header[^1] == '"' && long.TryParse(header[1..^1], out var version) && version >= 0
            ? version : null;
    }

    private static IResult NoChild() =>
        Results.Text("this token is a computer's; progress belongs to a child's token", statusCode: StatusCodes.Status403Forbidden);
}
