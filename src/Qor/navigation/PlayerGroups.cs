using Qor.Content;
using Qor.Progress;

namespace Qor.Navigation;

/// <summary>One tab of the players screen: a class's children, or the players of no class, by name.</summary>
public sealed record PlayerGroup(string Title, List<Qor_DB_User> Players);

/// <summary>
/// How the players screen lays out the players of a computer that may hold several classes:
/// each paired class's children together under the class's name, the players of no class
/// after them, every group by name; and each name as the teacher wrote it.
/// </summary>
public sealed class PlayerGroups
{
    public const string OthersTitle = "Andere spelers";

    // The teacher's spelling of each paired child, found case-blind as names are matched.
    private readonly Dictionary<string, string> spelt = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> classOf = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> classNames = [];

    public PlayerGroups(IReadOnlyList<PairedClass> classes)
    {
        foreach (var paired in classes.Where(c => c.players is { Count: > 0 }))
        {
            var title = string.IsNullOrWhiteSpace(paired.className) ? "Klas" : paired.className.Trim();
            if (!classNames.Contains(title)) classNames.Add(title);
            foreach (var p in paired.players!.Where(p => !string.IsNullOrWhiteSpace(p.name)))
            {
                // A name written all in lower case (an older file's) gets the rule's capitals.
                if (p.name.Trim() != p.name.Trim().ToLowerInvariant()) spelt.TryAdd(p.name.Trim(), p.name.Trim());
                classOf.TryAdd(p.name.Trim(), title);
            }
        }
        classNames.Sort(QorGameManager.GameNameComparer);
    }

    /// <summary>The name as the screens show it: the teacher's spelling for a paired child, else a capital at each part.</summary>
    public string Shown(string? userName) =>
        userName != null && spelt.TryGetValue(userName.Trim(), out var name) ? name : Zeduvaviv.Reports.Names.OfPlayer(userName);

    /// <summary>The non-empty groups: the classes by name, then the players of no class.</summary>
    public List<PlayerGroup> Of(IEnumerable<Qor_DB_User> players)
    {
        var byName = players.OrderBy(p => Shown(p.UserName), QorGameManager.GameNameComparer).ToList();
        string TitleOf(Qor_DB_User p) => classOf.GetValueOrDefault(p.UserName?.Trim() ?? "", OthersTitle);
        return [.. classNames.Append(OthersTitle)
            .Select(title => new PlayerGroup(title, byName.Where(p => TitleOf(p) == title).ToList()))
            .Where(g => g.Players.Count > 0)];
    }
}
