/*
 * Checks a posted name and password through SchoolAdmin and, when they match, has TeacherSession
 * sign the teacher in before redirecting to /klassen. A failed attempt renders the same form again
 * with the typed name and the Failed flag.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.AspNetCore.RateLimiting;
using Zeduvaviv.Server.School;

namespace Zeduvaviv.Server.Pages;

/// <summary>The teacher's login; a teacher already signed in goes on to the classes.</summary>
[EnableRateLimiting(TeacherSession.LoginRateLimit)]
public sealed class LoginModel(SchoolAdmin admin) : PageModel
{
    public string UserName { get; private set; } = "";
    public bool Failed { get; private set; }

    public IActionResult OnGet() => User.Identity?.IsAuthenticated == true ? Redirect("/klassen") : Page();

    public async Task<IActionResult> OnPostAsync([FromForm] string userName, [FromForm] string password)
    {
        var teacher = await admin.CheckPasswordAsync(userName ?? "", password ?? "");
        if (teacher == null)
        {
            UserName = userName ?? "";
            Failed = true;
            // The status is set directly rather than through a challenge, so the form itself stays
            // the answer to a failed login.
            Response.StatusCode = StatusCodes.Status401Unauthorized;
            return Page();
        }
        await TeacherSession.SignInAsync(HttpContext, teacher);
        return Redirect("/klassen");
    }
}
