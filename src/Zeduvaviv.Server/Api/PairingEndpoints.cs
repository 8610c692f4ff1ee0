using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Zeduvaviv.Server.School;

namespace Zeduvaviv.Server.Api;

/// <summary>
/// POST api/Pairing {"code": "..."}: a computer trades the class's pairing code for a token of
/// each child, giving back the children's tokens it held from an earlier pairing ("replaces"), naming itself ("computer") for the class page,
/// and the classes it holds players of ("held"), so a child of one is never paired as a namesake of another.
/// Rate limited per address, so a code cannot be guessed in its lifetime.
/// </summary>
public static class PairingEndpoints
{
    public const string RateLimitPolicy = "pairing";

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/api/Pairing", PairAsync).RequireRateLimiting(RateLimitPolicy);
    }

    private static async Task<IResult> PairAsync(HttpContext context, SchoolAdmin admin)
    {
        var body = await RequestBody.ReadJsonAsync(context, 64 * 1024);
        if (body.Error != null) return body.Error;
        using var document = body.Document!;
        PairingRequest? request;
        try { request = System.Text.Json.JsonSerializer.Deserialize(document, ServerJson.Default.PairingRequest); }
        catch (System.Text.Json.JsonException) { request = null; }
        if (string.IsNullOrWhiteSpace(request?.code)) return Results.BadRequest("expected {\"code\": \"...\"}");
        PairingAnswer? answer;
        try { answer = await admin.PairAsync(request.code, request.replaces, request.computer, request.held); }
        catch (NamesakesException e) { return Results.Text(e.Message, statusCode: StatusCodes.Status409Conflict); }
        return answer == null
            ? Results.Text("unknown or expired pairing code", statusCode: StatusCodes.Status404NotFound)
            : Results.Json(answer, ServerJson.Default.PairingAnswer);
    }
}
