using Qor.Content;
using Qor.Engine;
using Qor.Progress;

namespace Qor.Navigation;

public sealed partial class QorGameManager
{
    public const int MaxPlayerNameLength = 24;

    /// <summary>Raised after a player became the current one (the progress synchronisation listens).</summary>
    public event Action<Qor_DB_User>? PlayerChosen;

    /// <summary>A player's name as the screens show it: stored lower-case, shown with a capital at each part.</summary>
    public static string DisplayName(string? name) =>
        Zeduvaviv.Reports.Names.OfPlayer(name);

    /// <summary>The school's tokens this computer holds (none without a config file), as the last pairings left them.</summary>
    public SchoolPlayerTokens SchoolTokens() =>
        Configuration.DataFolder is not { } folder ? SchoolPlayerTokens.None : SchoolPlayerTokens.Load(folder);

    /// <summary>A player's name as the teacher wrote it when the player is a paired child, else by <see cref="DisplayName"/>.</summary>
    public string ShownName(string? userName) => new PlayerGroups(SchoolTokens().Classes).Shown(userName);

    /// <summary>Why a new name cannot be a player, in words for the adult; null when it can.</summary>
    public string? CheckNewPlayerName(string? name)
    {
        var clean = CleanPlayerName(name);
        if (clean.Length == 0) return "Typ eerst een naam.";
        if (clean.Length > MaxPlayerNameLength) return $"Die naam is te lang (hoogstens {MaxPlayerNameLength} letters).";
        if (UserNamed(clean) != null) return $"De naam '{DisplayName(clean)}' bestaat al. Kies een andere naam.";
        return null;
    }

    private Qor_DB_User? UserNamed(string clean)
    {
        Qor_DB_User? user = null;
        SurviveDamage(() => user = Database?.GetUserByName(clean));
        return user;
    }

    /// <summary>Makes a new player; null (with the reason in <paramref name="problem"/>) when the name is refused.</summary>
    public Qor_DB_User? AddPlayer(string? name, out string? problem)
    {
        problem = Database == null ? "De gegevens zijn niet beschikbaar." : CheckNewPlayerName(name);
        if (problem != null) return null;
        return Database!.CreateUser(CleanPlayerName(name));
    }

    /// <summary>Makes <paramref name="user"/> the current player: id, results login, last active player, progress step.</summary>
    public void SetPlayer(Qor_DB_User user)
    {
        UserID = user.id;
        UserName = user.UserName;
        SaveManager.Instance?.Login(user.UserName ?? "");
        Database?.updateSettings_LastActivePlayer(user.UserName);
        Log.Info($"Player {user.UserName} ({user.id}) is playing.");
        // The step for a known player: older progress is given to them, then a synchronisation starts.
        ProgressSync?.PlayerIdentityKnown();
        PlayerChosen?.Invoke(user);
    }

    /// <summary>The player of that name, made when there is none; null when the name is refused.</summary>
    public Qor_DB_User? ChooseOrAddPlayer(string name)
    {
        string? problem = null;
        var user = UserNamed(CleanPlayerName(name)) ?? AddPlayer(name, out problem);
        if (user == null)
        {
            Log.Warning($"No player '{name}': {problem}");
            return null;
        }
        SetPlayer(user);
        return user;
    }

    private static string CleanPlayerName(string? name) => (name ?? "").Trim().ToLowerInvariant();
}
