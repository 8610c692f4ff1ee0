using System.Globalization;
using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Zeduvaviv.Server.Security;
using Zeduvaviv.Server.Storage;

namespace Zeduvaviv.Server.School;

/// <summary>
/// The teacher's session: a cookie only this server reads (HTTPS only, same site, not for
/// scripts) that ends after half an hour without use; logins are rate limited per address.
/// The cookie carries a fingerprint of the password hash it was made under, so a changed
/// password ends every other session of the teacher at its next request.
/// </summary>
public static class TeacherSession
{
    public const string LoginRateLimit = "login";
    private const string PasswordClaim = "zeduvaviv.password";
    public static readonly TimeSpan IdleTimeout = TimeSpan.FromMinutes(30);

    public static void Add(IServiceCollection services)
    {
        services.AddAuthentication(CookieAuthenticationDefaults.AuthenticationScheme).AddCookie(o =>
        {
            o.Cookie.Name = "zeduvaviv.teacher";
            o.Cookie.HttpOnly = true;
            o.Cookie.SecurePolicy = CookieSecurePolicy.Always;
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.ExpireTimeSpan = IdleTimeout;
            o.SlidingExpiration = true;
            o.LoginPath = "/";
            o.LogoutPath = "/afmelden";
            o.AccessDeniedPath = "/";
            o.Events.OnValidatePrincipal = EndIfPasswordChangedAsync;
        });
        services.AddAuthorization();
        services.AddRazorPages(o =>
        {
            o.Conventions.AuthorizeFolder("/Teacher");
            o.Conventions.AllowAnonymousToPage("/Index");
        });
    }

    public static Task SignInAsync(HttpContext context, Teacher teacher)
    {
        var identity = new ClaimsIdentity(
            [
                new Claim(ClaimTypes.NameIdentifier, teacher.Id.ToString(CultureInfo.InvariantCulture)),
                new Claim(ClaimTypes.Name, teacher.UserName),
                new Claim(PasswordClaim, Fingerprint(teacher.PasswordHash)),
            ],
            CookieAuthenticationDefaults.AuthenticationScheme);
        return context.SignInAsync(CookieAuthenticationDefaults.AuthenticationScheme, new ClaimsPrincipal(identity),
            new AuthenticationProperties { IsPersistent = false });
    }

    private static async Task EndIfPasswordChangedAsync(CookieValidatePrincipalContext context)
    {
        var admin = context.HttpContext.RequestServices.GetRequiredService<SchoolAdmin>();
        var hash = context.Principal == null ? null : await admin.PasswordHashAsync(context.Principal.TeacherId());
        if (hash != null && context.Principal!.FindFirstValue(PasswordClaim) == Fingerprint(hash)) return;
        context.RejectPrincipal();
        await context.HttpContext.SignOutAsync(CookieAuthenticationDefaults.AuthenticationScheme);
    }

    private static string Fingerprint(string passwordHash) => Secrets.Hash(passwordHash)[..16];

    public static int TeacherId(this ClaimsPrincipal user) =>
        int.Parse(user.FindFirstValue(ClaimTypes.NameIdentifier)!, CultureInfo.InvariantCulture);
}
