namespace Zeduvaviv.Reports;

/// <summary>How a stored name is shown: players and game keys are kept in lower case, shown with a capital.</summary>
public static class Names
{
    public static string Shown(string? name) =>
        string.IsNullOrEmpty(name) ? "" : char.ToUpperInvariant(name[0]) + name[1..];

    /// <summary>
    /// A player's name with a capital at each part ("lotte v." as "Lotte V.", "marie-louise" as
    /// "Marie-Louise"), and the Dutch "IJ" at a part's start ("IJsbrand").
    /// </summary>
    public static string OfPlayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var shown = name.ToCharArray();
        for (int i = 0; i < shown.Length; i++)
        {
            if (i > 0 && shown[i - 1] is not (' ' or '-')) continue;
            shown[i] = char.ToUpperInvariant(shown[i]);
            if (shown[i] == 'I' && i + 1 < shown.Length && shown[i + 1] == 'j') shown[i + 1] = 'J';
        }
        return new string(shown);
    }
}
