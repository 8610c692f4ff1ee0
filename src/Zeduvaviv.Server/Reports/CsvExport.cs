using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;
using Zeduvaviv.Reports;
using Zeduvaviv.Server.School;

namespace Zeduvaviv.Server.Reports;

/// <summary>The raw answers of a class or of a child as CSV, in the shared report form; only for the teacher of that class.</summary>
public static class CsvExport
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/klas/{id:int}/antwoorden.csv", async (int id, HttpContext context, SchoolAdmin admin, StoredGames games) =>
        {
            var found = await admin.ClassAsync(context.User.TeacherId(), id);
            if (found == null) return Results.NotFound();
            return Csv(await games.OfClassAsync(id), $"klas-{found.Name}.csv");
        }).RequireAuthorization();
        app.MapGet("/kind/{id:int}/antwoorden.csv", async (int id, HttpContext context, SchoolAdmin admin, StoredGames games) =>
        {
            var found = await admin.ChildAsync(context.User.TeacherId(), id);
            if (found == null) return Results.NotFound();
            return Csv(games.OfChild(found.Value.Child), $"{found.Value.Child.Name}.csv");
        }).RequireAuthorization();
    }

    // Written as the results are read, so a class-year never sits in memory whole; the rows
    // come from a synchronous read, so this one answer may write synchronously too.
    private static IResult Csv(IEnumerable<PlayedGame> games, string fileName) => new CsvResult(games, SafeFileName(fileName));

    private sealed class CsvResult(IEnumerable<PlayedGame> games, string fileName) : IResult
    {
        public async Task ExecuteAsync(HttpContext context)
        {
            context.Features.Get<IHttpBodyControlFeature>()!.AllowSynchronousIO = true;
            context.Response.ContentType = "text/csv; charset=utf-8";
            context.Response.Headers.ContentDisposition = new ContentDispositionHeaderValue("attachment") { FileNameStar = fileName }.ToString();
            await using var writer = new StreamWriter(context.Response.Body, AnswersCsv.Encoding, 1 << 16);
            AnswersCsv.Write(games, writer);
        }
    }

    private static string SafeFileName(string name) =>
        new(name.Select(c => char.IsLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_').ToArray());
}
