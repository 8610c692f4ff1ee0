using SQLite;

namespace Qor.Content;

/// <summary>One packet-word link joined with its word, packet and audio row: the form in which words reach the games.</summary>
[Table("Qor_DB_View_WordsOfPackets")]
public class Qor_DB_View_WordsOfPackets : Qor_DB_SuperClass
{
    public int id_word { get; set; }
    public int rank_packet { get; set; }
    public string? disc_word { get; set; }
    public string? filePatch_audio { get; set; }
    public string? filePatchAS_audio { get; set; }
    public string? phonetic { get; set; }

    /// <summary>Set by the word turn once the child found this word as target; in memory only, false when read.</summary>
    [Ignore] public bool hasBeenUsedInGame { get; set; }

    /// <summary>Sets the word text; builds a record that stands for a bare word.</summary>
    public void setDesc(string? text) => disc_word = text;
}

/// <summary>One category-game link joined with the game, its packet and the category.</summary>
[Table("Qor_DB_View_WordsLinkedToCatGame")]
public class Qor_DB_View_WordsLinkedToCatGame : Qor_DB_SuperClass
{
    public int game_id { get; set; }
    public int cat_id { get; set; }
    public string? game_Name { get; set; }
    public int game_PacketRank { get; set; }
    public int chapter { get; set; }
    public string? ABC { get; set; }
    public bool game_IsReadingGame { get; set; }
    public bool game_IsSearchingGame { get; set; }
    public bool game_IsTimedGame { get; set; }
}
