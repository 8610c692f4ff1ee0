using System.Data.Common;
using Microsoft.AspNetCore.Http;
using Zeduvaviv.Server.Storage;

namespace Zeduvaviv.Server.Security;

/// <summary>Finds the access token a program's request carries ("Authorization: Bearer ...").</summary>
public static class TokenAuthentication
{
    /// <summary>The token's row, or null when the header is missing, empty or names no token.</summary>
    public static async Task<AccessToken?> FindAsync(HttpContext context, DbConnection connection)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        if (!header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
        var token = header[prefix.Length..].Trim();
        if (token.Length == 0) return null;
        var hash = Secrets.Hash(token);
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
