using System.Globalization;
using System.Text;
using Microsoft.EntityFrameworkCore;

namespace Zeduvaviv.Server.Storage;

/// <summary>
/// The rule that keeps a class's children apart: no two names that differ only in case,
/// accents or surrounding spaces, as a child reading the player list would take them for one.
/// </summary>
public static class ChildNames
{
    public static string Key(string name)
    {
        var decomposed = name.Trim().Normalize(NormalizationForm.FormD);
        var kept = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark) kept.Append(c);
        return kept.ToString().Normalize(NormalizationForm.FormC).ToLowerInvariant();
    }

    /// <summary>How a computer tells its players apart: case and surrounding spaces do not count, accents do.</summary>
    public static string PlayerKey(string name) => name.Trim().Normalize(NormalizationForm.FormC).ToLowerInvariant();

    /// <summary>
    /// Gives every child stored before the rule its key. Where two of a class share one, the
    /// first added keeps it and the other stays without (the index allows that): nobody is
    /// renamed or dropped, and the class page names the pair until the teacher renames one.
    /// </summary>
    public static async Task BackFillAsync(SchoolDb db, CancellationToken cancel = default)
    {
        var unkeyed = await db.Children.Where(c => c.NameKey == null).OrderBy(c => c.Id).ToListAsync(cancel);
        if (unkeyed.Count == 0) return;
        var classes = unkeyed.Select(c => c.ClassId).Distinct().ToList();
        var taken = (await db.Children.AsNoTracking().Where(c => c.NameKey != null && classes.Contains(c.ClassId))
                .Select(c => new { c.ClassId, c.NameKey }).ToListAsync(cancel))
            .Select(c => (c.ClassId, c.NameKey!)).ToHashSet();
        foreach (var child in unkeyed)
            if (taken.Add((child.ClassId, Key(child.Name)))) child.NameKey = Key(child.Name);
        await db.SaveChangesAsync(cancel);
    }
}
