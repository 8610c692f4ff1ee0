/*
 * Lists the signed-in teacher's classes with the number of children and stored results in each,
 * and adds a class from the posted form. The counts come from two grouped queries over the
 * teacher's class ids and are matched to the classes in memory. A new class redirects to its own
 * page.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Zeduvaviv.Server.School;
using Zeduvaviv.Server.Storage;

namespace Zeduvaviv.Server.Pages.Teacher;

public sealed class ClassesModel(SchoolAdmin admin, SchoolDb db) : PageModel
{
    public sealed record Line(int Id, string Name, int Children, int Games);

    public List<Line> Classes { get; private set; } = [];
    public string? Error { get; private set; }

    public async Task OnGetAsync()
    {
        var classes = await admin.ClassesAsync(User.TeacherId());
        var ids = classes.Select(c => c.Id).ToList();
        var children = await db.Children.Where(c => ids.Contains(c.ClassId)).GroupBy(c => c.ClassId)
            .Select(g => new { g.Key, Count = g.Count() }).ToDictionaryAsync(g => g.Key, g => g.Count);
        var games = await db.Results.Where(r => ids.Contains(r.ClassId)).GroupBy(r => r.ClassId)
            .Select(g => new { g.Key, Count = g.Count() }).ToDictionaryAsync(g => g.Key, g => g.Count);
        // A class without children or results has no group in the queries, so GetValueOrDefault
        // gives it 0.
        Classes = [.. classes.Select(c => new Line(c.Id, c.Name, children.GetValueOrDefault(c.Id), games.GetValueOrDefault(c.Id)))];
    }

    public async Task<IActionResult> OnPostAsync([FromForm] string name)
    {
        try
        {
            var made = await admin.AddClassAsync(User.TeacherId(), name ?? "");
            return Redirect($"/klas/{made.Id}");
        }
        catch (ArgumentException e)
        {
            Error = "De klas is niet gemaakt: " + e.Message + ".";
            // The post has not filled Classes, so the list is loaded before the page shows the
            // error.
            await OnGetAsync();
            return Page();
        }
    }
}
