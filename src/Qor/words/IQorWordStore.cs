using Qor.Content;

namespace Qor.Words;

/// <summary>The content queries the word pool needs (the database service answers them in the program).</summary>
public interface IQorWordStore
{
    /// <summary>The packet's word records whose text is one of <paramref name="descList"/>, in storage order.</summary>
    List<Qor_DB_View_WordsOfPackets> GetWordsFromDiscFromPacketRank(List<string> descList, int rank);

    /// <summary>The same selection, used for the pool of a single game.</summary>
    List<Qor_DB_View_WordsOfPackets> GenerateWordPacketsFromWords(List<string> descList, int rank);

    List<Qor_DB_View_WordsOfPackets> GetWordsLinkedToPacketRank(int packetRank);

    /// <summary>The categories linked to a game, in link order; null where a linked row is missing.</summary>
    List<Qor_DB_Category?> getCategoriesLinkedToGame(Qor_DB_Game game);

    /// <summary>The category key, such as "100-a".</summary>
    string CategoryKey(Qor_DB_Category category);

    /// <summary>The words of the category's word file, in file order.</summary>
    List<string> CategoryWords(Qor_DB_Category category);
}

/// <summary>The level progress rows of the players (the database service keeps them in the program).</summary>
public interface IQorLevelStore
{
    Qor_DB_Level_Completed? getLevelWithPacketAndNrForUser(int packet, int nr, int userId);
    void updateLevel(Qor_DB_Level_Completed level);
    void createLevel(Qor_DB_Level_Completed level);
}

/// <summary>The word pool's and the levels' queries answered by the database service.</summary>
public sealed class QorDataBaseWordStore : IQorWordStore, IQorLevelStore
{
    private readonly Qor_DataBaseService db;
    private readonly ICategoryContentReader files;

    /// <summary>Also gives the service a reader for category files when it has none yet.</summary>
    public QorDataBaseWordStore(Qor_DataBaseService db, ICategoryContentReader? files = null)
    {
        this.db = db;
        this.files = files ?? db.CategoryContentReader ?? new QorCategoryFiles();
        db.CategoryContentReader ??= this.files;
    }

    public List<Qor_DB_View_WordsOfPackets> GetWordsFromDiscFromPacketRank(List<string> descList, int rank) =>
        db.GetWordsFromDiscFromPacketRank(descList, rank);

    public List<Qor_DB_View_WordsOfPackets> GenerateWordPacketsFromWords(List<string> descList, int rank) =>
        db.GenerateWordPacketsFromWords(descList, rank);

    public List<Qor_DB_View_WordsOfPackets> GetWordsLinkedToPacketRank(int packetRank) => db.GetWordsLinkedToPacketRank(packetRank);

    public List<Qor_DB_Category?> getCategoriesLinkedToGame(Qor_DB_Game game) => db.getCategoriesLinkedToGame(game);

    public string CategoryKey(Qor_DB_Category category) => category.getPath();

    public List<string> CategoryWords(Qor_DB_Category category) =>
        files.ReadWords(Qor_DB_Category.WordsFolder + category.getPath());

    public Qor_DB_Level_Completed? getLevelWithPacketAndNrForUser(int packet, int nr, int userId) =>
        db.getLevelWithPacketAndNrForUser(packet, nr, userId);

    public void updateLevel(Qor_DB_Level_Completed level) => db.updateLevel(level);

    public void createLevel(Qor_DB_Level_Completed level) => db.createLevel(level);
}
