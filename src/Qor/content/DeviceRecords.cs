using System.Globalization;
using SQLite;

namespace Qor.Content;

// Per-device tables, written while the program runs.

/// <summary>The device's settings: the program reads and updates the first row only.</summary>
[Table("Qor_DB_Settings")]
public class Qor_DB_Settings : Qor_DB_SuperClass
{
    public const float DefaultTimedGameSpeed = 9;
    public const string DefaultUsedFont = "Actor-Regular";
    public const int DefaultTimedWordSpeed = 1;
    public const float DefaultMusicVolume = 0.2f;

    /// <summary>The general date-and-time form of "en-US", spelt out: ICU versions differ in the space before AM/PM.</summary>
    public const string TimestampFormat = "M/d/yyyy h:mm:ss tt";

    public static readonly CultureInfo TimestampCulture = CultureInfo.GetCultureInfo("en-US");

    [PrimaryKey, AutoIncrement] public int id { get; set; }
    public float TimedGameSpeed { get; set; }
    public string? UsedFont { get; set; }
    public int TimedWordSpeed { get; set; }
    /// <summary>Version stamp of the database file, such as "v2.0 (223)".</summary>
    public string? AppVersion { get; set; }
    public bool Music { get; set; }
    public float MusicVolume { get; set; }
    /// <summary>Lower-case user name of the last active player; empty when none.</summary>
    public string? LastActiveUserName { get; set; }
    /// <summary>Local time of the last change of this row, as <see cref="FormatTimestamp"/> writes it.</summary>
    public string? SyncFileTimestamp { get; set; }

    /// <summary>"12/18/2024 3:08:00 AM", whatever the machine's culture.</summary>
    public static string FormatTimestamp(DateTime localTime) => localTime.ToString(TimestampFormat, TimestampCulture);

    /// <summary>Reads a timestamp back in the "en-US" culture.</summary>
    public static bool TryParseTimestamp(string? text, out DateTime value) =>
        DateTime.TryParse(text, TimestampCulture, DateTimeStyles.AllowWhiteSpaces, out value);
}

/// <summary>Progress on one level of a packet for one player.</summary>
[Table("Qor_DB_Level_Completed")]
public class Qor_DB_Level_Completed : Qor_DB_SuperClass
{
    [PrimaryKey, AutoIncrement, NotNull] public int id { get; set; }
    /// <summary>The packet's rank (not its id).</summary>
    public int packet { get; set; }
    public int levelNr { get; set; }
    /// <summary>0: unlocked, not completed; 1 to 3: times completed, held at 3.</summary>
    public int completed { get; set; }
    public int idUser { get; set; }
}

/// <summary>The mark that a player completed a category: the row's presence is the mark.</summary>
[Table("Qor_DB_Category_Completed")]
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicProperties)]
public class Qor_DB_Category_Completed
{
    [PrimaryKey, AutoIncrement, NotNull] public int id { get; set; }
    [NotNull] public int idCategory { get; set; }
    [NotNull] public int idUser { get; set; }

    public override string ToString() => RecordText.Of(this, GetType());
}

/// <summary>Part of the schema; nothing reads or writes it.</summary>
[Table("Qor_DB_GameStatistics")]
public class Qor_DB_GameStatistics : Qor_DB_SuperClass
{
    [PrimaryKey, AutoIncrement] public int id { get; set; }
    public int id_User { get; set; }
    public int TimesGameStarted { get; set; }
    public int TimesGameCompleted { get; set; }
    public int TimesReadingGame { get; set; }
    public int TimesNonReadingGame { get; set; }
}

/// <summary>The player identity that keys the progress rows.</summary>
[Table("Qor_DB_User")]
public class Qor_DB_User : Qor_DB_SuperClass
{
    [PrimaryKey, AutoIncrement] public int id { get; set; }
    /// <summary>Stored in lower case.</summary>
    public string? UserName { get; set; }
    public string? Alias { get; set; }
}
