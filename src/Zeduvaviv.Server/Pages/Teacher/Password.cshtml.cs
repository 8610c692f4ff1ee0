/*
 * Changes the signed-in teacher's password and signs them in again under the new hash. A refusal,
 * whether from the comparison here or from SchoolAdmin, goes through Refused, which shows the form
 * with a message and status 400.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.AspNetCore.RateLimiting;
using Zeduvaviv.Server.School;

namespace Zeduvaviv.Server.Pages.Teacher;

/// <summary>The teacher changes their own password: the old one, the new one twice.</summary>
[EnableRateLimiting(TeacherSession.LoginRateLimit)]
public sealed class PasswordModel(SchoolAdmin admin) : PageModel
{
    public bool Changed { get; private set; }
    public string? Error { get; private set; }

    public void OnGet() { }

    public async Task<IActionResult> OnPostAsync([FromForm] string? oldPassword, [FromForm] string? newPassword, [FromForm] string? repeated)
    {
        // Two missing fields count as equal here; they go on as an empty password, which the
        // length check refuses.
        if (newPassword != repeated) return Refused("De twee nieuwe wachtwoorden zijn niet gelijk.");
        try
        {
            var teacher = await admin.ChangePasswordAsync(User.TeacherId(), oldPassword ?? "", newPassword ?? "");
            // A new password that is too short throws before the old one is checked, so null means
            // a wrong old password or a teacher who no longer exists.
            if (teacher == null) return Refused("Het huidige wachtwoord klopt niet.");
            // This session goes on under the new password; the teacher's others end.
            await TeacherSession.SignInAsync(HttpContext, teacher);
            Changed = true;
            return Page();
        }
        catch (ArgumentException e)
        {
            return Refused("Het wachtwoord is niet gewijzigd: " + e.Message + ".");
        }
    }

    private PageResult Refused(string error)
    {
        Error = error;
        Response.StatusCode = StatusCodes.Status400BadRequest;
        return Page();
    }
}
