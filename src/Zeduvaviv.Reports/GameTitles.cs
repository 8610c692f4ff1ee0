namespace Zeduvaviv.Reports;

/// <summary>
/// The name a teacher knows a game by: the title on its card. Results carry the game's key,
/// which the results service and the answer exclusion rely on and a few games spell otherwise.
/// </summary>
public static class GameTitles
{
    private static readonly Dictionary<string, string> Renamed = new(StringComparer.Ordinal)
    {
        ["vakjes inkleuren"] = "Vakjes kleuren",
        ["Bit schiet met kruisboog"] = "Bit schiet met een kruisboog",
    };

    public static string Of(string game) =>
        Renamed.TryGetValue(game, out var title) ? title : Names.Shown(game);
}
