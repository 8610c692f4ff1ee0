using Microsoft.AspNetCore.Http;
using Zeduvaviv.Server.Storage;

namespace Zeduvaviv.Server.Security;

/// <summary>Finds the access token a program's request carries ("Authorization: Bearer ...").</summary>
public static class TokenAuthentication
{
    /// <summary>
    /// The token's row, or null when the header is missing, empty or names no token. Its connection
    /// goes back to the pool at once: a request that then waits its turn to write holds none, so a
    /// burst does not open a connection (and on SQLite its page cache) per waiting computer.
    /// </summary>
    public static async Task<AccessToken?> FindAsync(HttpContext context, SchoolConnections connections)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        if (!header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
        var token = header[prefix.Length..].Trim();
        if (token.Length == 0) return null;
        var hash = Secrets.Hash(token);
        await using var connection = await connections.OpenAsync(context.RequestAborted);
        await using var command = connection.Command(null,
            """SELECT "Id", "ClassId", "ChildId", "Label" FROM "Tokens" WHERE "Hash" = @hash""", ("hash", hash));
        await using var row = await command.ExecuteReaderAsync(context.RequestAborted);
        if (!await row.ReadAsync(context.RequestAborted)) return null;
        return new AccessToken
        {
            Id = row.GetInt32(0), Hash = hash, ClassId = row.GetInt32(1), ChildId = row.IsDBNull(2) ? null : row.GetInt32(2),
            Label = row.GetString(3),
        };
    }

    public static IResult Unauthorized(HttpContext context)
    {
        context.Response.Headers.WWWAuthenticate = "Bearer";
        return Results.Text("unknown or missing token", statusCode: StatusCodes.Status401Unauthorized);
    }
}
