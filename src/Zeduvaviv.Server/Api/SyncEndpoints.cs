using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.EntityFrameworkCore;
using Zeduvaviv.Server.Security;
using Zeduvaviv.Server.Storage;

namespace Zeduvaviv.Server.Api;

/// <summary>
/// The progress store: one synchronisation document per child, fetched (GET api/Sync) and
/// replaced (PUT api/Sync) with the child's own token. The program merges; the server keeps
/// what it was given. A computer's token names no child and reaches no document.
/// </summary>
public static class SyncEndpoints
{
    public const int MaxDocumentBytes = 4 << 20;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/api/Sync", FetchAsync);
        app.MapPut("/api/Sync", StoreAsync);
    }

    private static async Task<IResult> FetchAsync(HttpContext context, SchoolDb db)
    {
        var token = await TokenAuthentication.FindAsync(context, db);
        if (token == null) return TokenAuthentication.Unauthorized(context);
        if (token.ChildId is not int childId) return NoChild();
        var document = await db.ProgressDocuments.AsNoTracking().FirstOrDefaultAsync(d => d.ChildId == childId, context.RequestAborted);
        return Results.Text(document?.Json ?? "{}", "application/json");
    }

    private static async Task<IResult> StoreAsync(HttpContext context, SchoolDb db, WriteGate gate)
    {
        var token = await TokenAuthentication.FindAsync(context, db);
        if (token == null) return TokenAuthentication.Unauthorized(context);
        if (token.ChildId is not int childId) return NoChild();
        var body = await RequestBody.ReadJsonAsync(context, MaxDocumentBytes);
        if (body.Error != null) return body.Error;
        using var parsed = body.Document!;
        if (parsed.RootElement.ValueKind != JsonValueKind.Object) return Results.BadRequest("expected a JSON object");
        var json = parsed.RootElement.GetRawText();

        await gate.RunAsync(() => ReplaceAsync(db, childId, json, context.RequestAborted), context.RequestAborted);
        return Results.Text("{\"stored\":true}", "application/json");
    }

    private static async Task<bool> ReplaceAsync(SchoolDb db, int childId, string json, CancellationToken cancel)
    {
        var document = await db.ProgressDocuments.FirstOrDefaultAsync(d => d.ChildId == childId, cancel);
        if (document == null) db.ProgressDocuments.Add(new ProgressDocument { ChildId = childId, Json = json, UpdatedUtc = DateTime.UtcNow });
        else
        {
            document.Json = json;
            document.UpdatedUtc = DateTime.UtcNow;
        }
        try
        {
            await db.SaveChangesAsync(cancel);
        }
        catch (DbUpdateException)
        {
            // Two computers stored the child's first document at once: the later one replaces it.
            db.ChangeTracker.Clear();
            await db.ProgressDocuments.Where(d => d.ChildId == childId)
                .ExecuteUpdateAsync(s => s.SetProperty(d => d.Json, json).SetProperty(d => d.UpdatedUtc, DateTime.UtcNow), cancel);
        }
        return true;
    }

    private static IResult NoChild() =>
        Results.Text("this token is a computer's; progress belongs to a child's token", statusCode: StatusCodes.Status403Forbidden);
}
