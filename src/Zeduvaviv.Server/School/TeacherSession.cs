using System.Globalization;
using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;

namespace Zeduvaviv.Server.School;

/// <summary>
/// The teacher's session: a cookie only this server reads (HTTPS only, same site, not for
/// scripts) that ends after half an hour without use; logins are rate limited per address.
/// </summary>
public static class TeacherSession
{
    public const string LoginRateLimit = "login";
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
        });
        services.AddAuthorization();
        services.AddRazorPages(o =>
        {
            o.Conventions.AuthorizeFolder("/Teacher");
            o.Conventions.AllowAnonymousToPage("/Index");
        });
    }

    public static int TeacherId(this ClaimsPrincipal user) =>
        int.Parse(user.FindFirstValue(ClaimTypes.NameIdentifier)!, CultureInfo.InvariantCulture);
}
