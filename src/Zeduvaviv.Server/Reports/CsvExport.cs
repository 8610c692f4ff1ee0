using System.Text;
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
            return Csv(await games.OfChildAsync(found.Value.Child), $"{found.Value.Child.Name}.csv");
        }).RequireAuthorization();
    }

    private static IResult Csv(List<PlayedGame> games, string fileName)
    {
        var text = new StringWriter();
        AnswersCsv.Write(games.OrderBy(g => g.Info.Start), text);
        // With a byte order mark, so a spreadsheet reads the letters of Dutch words right.
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(text.ToString())).ToArray();
        return Results.File(bytes, "text/csv; charset=utf-8", SafeFileName(fileName));
    }

    private static string SafeFileName(string name) =>
        new(name.Select(c => char.IsLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_').ToArray());
}
