namespace Zeduvaviv.Reports;

/// <summary>How a stored name is shown: players and game keys are kept in lower case, shown with a capital.</summary>
public static class Names
{
    public static string Shown(string? name) =>
        string.IsNullOrEmpty(name) ? "" : char.ToUpperInvariant(name[0]) + name[1..];
}
