using SQLite;

namespace Qor.Content;

// Content tables: read only while the program runs, apart from the play counters and the
// speed value of a game row.

/// <summary>One word packet, a stage of the reading method.</summary>
[Table("Qor_DB_Packet")]
public class Qor_DB_Packet : Qor_DB_SuperClass
{
    [PrimaryKey, AutoIncrement] public int id { get; set; }
    /// <summary>The packet's number in the method (single digit); its identity to the outside.</summary>
    public int Rank { get; set; }
    public string? Disc { get; set; }
    public int FontSize { get; set; }
}

/// <summary>One written word.</summary>
[Table("Qor_DB_Word")]
public class Qor_DB_Word : Qor_DB_SuperClass
{
    [PrimaryKey, AutoIncrement] public int id { get; set; }
    public string? Disc { get; set; }
    /// <summary>The <c>id</c> of the word's audio row.</summary>
    public int AudioFile { get; set; }
    public int TimesUsed { get; set; }
    public int TimesCorrect { get; set; }
    public int TimesWrong { get; set; }
    public int TimesUsedInReadingGame { get; set; }
    public int TimesUsedInNonReadingGame { get; set; }
    public string? Phonetic { get; set; }
}

/// <summary>The recordings of one word: file names without folder or extension.</summary>
[Table("Qor_DB_Audio")]
public class Qor_DB_Audio : Qor_DB_SuperClass
{
    [PrimaryKey, AutoIncrement] public int id { get; set; }
    public string? FilePath { get; set; }
    public string? FilePathAudioSynthesis { get; set; }
}

/// <summary>Links a word to a packet.</summary>
[Table("Qor_DB_PacketWord")]
public class Qor_DB_PacketWord : Qor_DB_SuperClass
{
    [PrimaryKey, AutoIncrement] public int id { get; set; }
    public int id_Packet { get; set; }
    public int id_Word { get; set; }
}

/// <summary>Links a word to a category; part of the schema, not read (words come from the category's word file).</summary>
[Table("Qor_DB_CategoryWord")]
public class Qor_DB_CategoryWord : Qor_DB_SuperClass
{
    [PrimaryKey, AutoIncrement] public int id { get; set; }
    public int id_Category { get; set; }
    public int id_Word { get; set; }
}

/// <summary>One mini-game as offered within one packet.</summary>
[Table("Qor_DB_Game")]
public class Qor_DB_Game : Qor_DB_SuperClass
{
    [PrimaryKey, AutoIncrement] public int id { get; set; }
    public int id_Packet { get; set; }
    public string? Name { get; set; }
    public string? Disc { get; set; }
    public string? Tags { get; set; }
    public int TimesPlayed { get; set; }
    public int TimesCompleted { get; set; }
    public string? SceneName { get; set; }
    public bool ReadingGame { get; set; }
    public bool SearchingGame { get; set; }
    public bool TimedGame { get; set; }
    public float SpeedTimerValue { get; set; }
}

/// <summary>A game offered for a category.</summary>
[Table("Qor_DB_CategoryGame")]
public class Qor_DB_CategoryGame : Qor_DB_SuperClass
{
    [PrimaryKey, AutoIncrement] public int id { get; set; }
    public int id_Category { get; set; }
    public int id_Game { get; set; }
}
