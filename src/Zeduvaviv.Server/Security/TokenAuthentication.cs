using Microsoft.AspNetCore.Http;
using Microsoft.EntityFrameworkCore;
using Zeduvaviv.Server.Storage;

namespace Zeduvaviv.Server.Security;

/// <summary>Finds the access token a program's request carries ("Authorization: Bearer ...").</summary>
public static class TokenAuthentication
{
    /// <summary>The token's row, or null when the header is missing, empty or names no token.</summary>
    public static async Task<AccessToken?> FindAsync(HttpContext context, SchoolDb db)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        if (!header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
        var token = header[prefix.Length..].Trim();
        if (token.Length == 0) return null;
        var hash = Secrets.Hash(token);
        return await db.Tokens.AsNoTracking().FirstOrDefaultAsync(t => t.Hash == hash, context.RequestAborted);
    }

    public static IResult Unauthorized(HttpContext context)
    {
        context.Response.Headers.WWWAuthenticate = "Bearer";
        return Results.Text("unknown or missing token", statusCode: StatusCodes.Status401Unauthorized);
    }
}
