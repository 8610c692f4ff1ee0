/*
 * Shows one child's report and handles renaming and deleting the child. Each handler first looks
 * the child up with the signed-in teacher's id, so another teacher's child gives the same 404 as a
 * missing one. A rename ends in OnGetAsync, which fills Child, Class and Report for the view; a
 * confirmed delete leaves for the class page.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Zeduvaviv.Reports;
using Zeduvaviv.Server.Reports;
using Zeduvaviv.Server.School;
using Zeduvaviv.Server.Storage;

namespace Zeduvaviv.Server.Pages.Teacher;

public sealed class ChildPageModel(SchoolAdmin admin, StoredGames games) : PageModel
{
    public Child Child { get; private set; } = null!;
    public SchoolClass Class { get; private set; } = null!;
    public Report Report { get; private set; } = null!;
    public string? Error { get; private set; }
    public string? Renamed { get; private set; }

    public async Task<IActionResult> OnGetAsync(int id)
    {
        var found = await admin.ChildAsync(User.TeacherId(), id);
        if (found == null) return NotFound();
        (Child, Class) = found.Value;
        Report = StoredGames.Summarise(Child.Name, games.OfChild(Child));
        return Page();
    }

    public async Task<IActionResult> OnPostRenameAsync(int id, [FromForm] string? name)
    {
        var found = await admin.ChildAsync(User.TeacherId(), id);
        if (found == null) return NotFound();
        try
        {
            await admin.RenameChildAsync(User.TeacherId(), id, name ?? "");
            // The old name: found was read untracked before the rename, and OnGetAsync below reads
            // the new name into Child.
            Renamed = found.Value.Child.Name;
        }
        catch (ArgumentException e)
        {
            Error = "De naam is niet gewijzigd: " + e.Message + ".";
        }
        return await OnGetAsync(id);
    }

    public async Task<IActionResult> OnPostDeleteAsync(int id, [FromForm] string? confirm)
    {
        var found = await admin.ChildAsync(User.TeacherId(), id);
        if (found == null) return NotFound();
        if (confirm != "yes") return await OnGetAsync(id);
        await admin.DeleteChildAsync(User.TeacherId(), id);
        // The class id comes from the lookup made before the delete, since the child can no longer
        // be found afterwards.
        return Redirect($"/klas/{found.Value.Class.Id}");
    }
}
