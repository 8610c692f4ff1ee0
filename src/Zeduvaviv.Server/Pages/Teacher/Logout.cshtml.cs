using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Zeduvaviv.Server.Pages.Teacher;

/// <summary>Signing out is a form post (with the antiforgery token), so no other site can do it.</summary>
public sealed class LogoutModel : PageModel
{
    public IActionResult OnGet() => Redirect("/klassen");

    public async Task<IActionResult> OnPostAsync()
    {
        await HttpContext.SignOutAsync(CookieAuthenticationDefaults.AuthenticationScheme);
        return Redirect("/");
    }
}
