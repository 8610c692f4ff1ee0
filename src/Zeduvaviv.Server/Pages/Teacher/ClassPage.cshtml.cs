/*
 * Serves a teacher's page for one class, with the forms that add children, make codes and tokens,
 * withdraw them and delete the class. Handlers with a secret or an error to show set it and render
 * through LoadAsync in the same request, because a redirect would lose it; withdrawals redirect
 * back to the page. SchoolAdmin gets the signed-in teacher's id with each call, and a null or
 * false from it becomes a 404.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Zeduvaviv.Reports;
using Zeduvaviv.Server.Reports;
using Zeduvaviv.Server.School;
using Zeduvaviv.Server.Storage;

namespace Zeduvaviv.Server.Pages.Teacher;

/// <summary>A secret shown once, in the answer to the form that made it; the server keeps only its hash.</summary>
public sealed record ShownSecret(string Title, string Value, string Hint);

/// <summary>Children the class would mix up; a computer would even take them for one player, so pairing waits for a new name.</summary>
public sealed record Namesakes(List<string> Names, bool BlockPairing);

public sealed class ClassPageModel(SchoolAdmin admin, StoredGames games) : PageModel
{
    /// <summary>
    /// Class and Report are null until LoadAsync has returned true; each path to Page() goes
    /// through it, so the view can rely on them.
    /// </summary>
    public SchoolClass Class { get; private set; } = null!;
    public List<Child> Children { get; private set; } = [];
    public List<PairingLine> Pairings { get; private set; } = [];

    /// <summary>Tokens of no pairing: shown once as a child was added, or a computer's own.</summary>
    public List<TokenLine> Tokens { get; private set; } = [];
    public Report Report { get; private set; } = null!;
    public ShownSecret? Secret { get; private set; }
    public string? Error { get; private set; }

    /// <summary>Names the class would mix up, kept from before such names were refused.</summary>
    public List<Namesakes> Namesakes { get; private set; } = [];

    public async Task<IActionResult> OnGetAsync(int id) => await LoadAsync(id) ? Page() : NotFound();

    public async Task<IActionResult> OnPostAddChildAsync(int id, [FromForm] string name)
    {
        try
        {
            var added = await admin.AddChildAsync(User.TeacherId(), id, name ?? "");
            if (added == null) return NotFound();
            Secret = new ShownSecret($"Sleutel van {added.Value.Child.Name}", added.Value.Token,
                "Deze sleutel wordt maar één keer getoond. Een computer die met een koppelcode gekoppeld wordt, krijgt er zelf een.");
        }
        catch (ArgumentException e)
        {
            // SchoolAdmin words its refusals as lower-case clauses without a full stop, such as
            // "een naam is nodig", so that they fit into this sentence.
            Error = "Het kind is niet toegevoegd: " + e.Message + ".";
        }
        return await LoadAsync(id) ? Page() : NotFound();
    }

    public async Task<IActionResult> OnPostPairingAsync(int id)
    {
        var code = await admin.NewPairingCodeAsync(User.TeacherId(), id);
        if (code == null) return NotFound();
        // The stored expiry is in UTC, while the teacher reads the server's local time: a code
        // made at 09:10 shows 11:10.
        Secret = new ShownSecret("Koppelcode", code, "Geldig tot " + DateTime.Now.Add(SchoolAdmin.PairingCodeLifetime).ToString("HH:mm", Plots.Dutch) + ". Tik ze op elke computer één keer in, bij de instellingen onder \"Koppelen met de klas\".");
        return await LoadAsync(id) ? Page() : NotFound();
    }

    public async Task<IActionResult> OnPostComputerAsync(int id, [FromForm] string label)
    {
        try
        {
            var token = await admin.AddComputerTokenAsync(User.TeacherId(), id, label ?? "");
            if (token == null) return NotFound();
            // The label cannot be null here: a null went in as an empty string, for which
            // AddComputerTokenAsync throws.
            Secret = new ShownSecret($"Sleutel van {label!.Trim()}", token, "Zet ze in config.json van die computer als resultsServiceToken. Ze wordt maar één keer getoond.");
        }
        catch (ArgumentException e)
        {
            Error = "Er is geen sleutel gemaakt: " + e.Message + ".";
        }
        return await LoadAsync(id) ? Page() : NotFound();
    }

    public async Task<IActionResult> OnPostWithdrawAsync(int id, [FromForm] int token, [FromForm] string? confirm)
    {
        // As for a pairing: a slip of the mouse withdraws nothing, also when the browser lets the form through.
        if (confirm == "yes" && !await admin.WithdrawTokenAsync(User.TeacherId(), id, token)) return NotFound();
        return Redirect($"/klas/{id}");
    }

    public async Task<IActionResult> OnPostWithdrawPairingAsync(int id, [FromForm] int token, [FromForm] string? confirm)
    {
        // One token id is enough to name the pairing; SchoolAdmin finds the others made with it
        // and deletes them together.
        if (confirm == "yes" && !await admin.WithdrawPairingAsync(User.TeacherId(), id, token)) return NotFound();
        return Redirect($"/klas/{id}");
    }

    public async Task<IActionResult> OnPostDeleteClassAsync(int id, [FromForm] string? confirm)
    {
        if (confirm != "yes") return await LoadAsync(id) ? Page() : NotFound();
        if (!await admin.DeleteClassAsync(User.TeacherId(), id)) return NotFound();
        return Redirect("/klassen");
    }

    /// <summary>
    /// Fills what the view shows, or returns false with nothing set when the class is not the
    /// teacher's. Handlers call it after their change, so the new child or token is already in the
    /// lists.
    /// </summary>
    private async Task<bool> LoadAsync(int id)
    {
        var found = await admin.ClassAsync(User.TeacherId(), id);
        if (found == null) return false;
        Class = found;
        Children = await admin.ChildrenAsync(User.TeacherId(), id);
        // Names with the same Key form one group. Pairing is blocked when two in a group also
        // share a PlayerKey, the test on which PairAsync refuses the class: three names with two
        // distinct player keys block it (2 < 3), two names with two keys only give a warning.
        Namesakes = [.. Children.GroupBy(c => ChildNames.Key(c.Name)).Where(g => g.Count() > 1)
            .Select(g => new Namesakes([.. g.Select(c => c.Name)], g.DistinctBy(c => ChildNames.PlayerKey(c.Name)).Count() < g.Count()))];
        (Pairings, Tokens) = await admin.KeysAsync(User.TeacherId(), id);
        // This call takes no teacher id, so it relies on the ownership check at the top of the
        // method.
        Report = await games.ReportOfClassAsync(id, "Klas " + found.Name, HttpContext.RequestAborted);
        return true;
    }
}
