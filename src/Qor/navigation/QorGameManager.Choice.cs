using Qor.Content;
using Qor.Engine;
using Qor.Menus.Elements;
using Qor.Words;

namespace Qor.Navigation;

public sealed partial class QorGameManager
{
    public const string LevelsFilePrefix = "Levels/levels-";

    /// <summary>What was chosen last in the ordered course, to restore the game chooser after a game.</summary>
    public sealed class usedGameData
    {
        public QorOrderedGames_Category? lastCategoryGameObj;
        public QorState? lastState;
        public int lastCategory;
        public List<QorOrderedGames_FilterElement> lastFilters = new();
        public List<SceneObject> gameTypeFilter = new();

        /// <summary>Keeps the game-type filter objects; the objects themselves, as the engine has no copies of live objects.</summary>
        public void setLastFilters(IEnumerable<SceneObject> filters) => gameTypeFilter.AddRange(filters);

        public void setLastFilters(IEnumerable<QorOrderedGames_FilterElement> filters) => lastFilters.AddRange(filters.Select(f => f.Clone()));
    }

    private QorWordsInUse? _wordsAndFiltersInUse;
    public QorLevelsManager? levelsManager;
    public QorLevel? levelToLoad;
    public List<int>? catIds_ForFreeGame;
    public usedGameData myUsedGameData = new();

    public QorWordsInUse? wordsAndFiltersInUse => _wordsAndFiltersInUse;

    /// <summary>Where word pools and levels read words and progress; the database unless a test hands over another.</summary>
    public QorDataBaseWordStore? WordStore
    {
        get
        {
            if (wordStore != null) return wordStore;
            var db = Database;
            return db == null ? null : wordStore = new QorDataBaseWordStore(db);
        }
        set => wordStore = value;
    }
    private QorDataBaseWordStore? wordStore;

    private QorWordSource? Source(int rank) => WordStore is { } store ? new QorWordSource(store, rank) : null;

    /// <summary>Prepares a level: one pool per category of the level, combined, and the games of all its categories.</summary>
    public void LoadGameData(QorLevel level)
    {
        myUsedGameData.lastState = lastState;
        levelToLoad = level;
        Log.Info(level.getText() ?? "");
        catIds_ForFreeGame = new List<int>();
        var pools = new List<QorWordsInUse>();
        var db = Database;
        var rank = _packetToLoad?.Rank ?? chosenPacket;
        var source = Source(rank);
        if (db == null || source == null) { Log.Error("No database service: the level cannot be prepared."); return; }

        foreach (var (key, filters) in level.getCategoriesWithFilters())
        {
            var elements = filters.Select(f =>
            {
                var element = new QorOrderedGames_FilterElement();
                element.setFilterData(f);
                return element;
            }).ToList();
            // The packet digit (character 0) is not read: the level belongs to the packet in play.
            if (key.Length < 3 || !char.IsAsciiDigit(key[1]) || !char.IsAsciiDigit(key[2]))
            {
                Log.Error($"Level {level.getText()}: category key '{key}' has no chapter and sub-chapter digits; the level is not prepared.");
                return;
            }
            var category = db.getCategoryByString(rank, key[1] - '0', key[2] - '0', key[^1].ToString())?.FirstOrDefault();
            if (category == null)
            {
                Log.Error($"Level {level.getText()}: no category '{key}' in packet {rank}; the level is not prepared.");
                return;
            }
            catIds_ForFreeGame.Add(category.id);
            var element = new QorOrderedGames_Category();
            element.setCategory(category);
            pools.Add(new QorWordsInUse(element, elements, source));
        }
        _wordsAndFiltersInUse = new QorWordsInUse(pools);
        GetGamesLinkedToCategory(catIds_ForFreeGame);
    }

    /// <summary>Prepares a course category with the filters selected for it.</summary>
    public void LoadGameData(QorOrderedGames_Category category, List<QorOrderedGames_FilterElement> filters)
    {
        myUsedGameData.lastCategoryGameObj = category.Clone();
        myUsedGameData.lastCategory = category._linkedCategory?.id ?? 0;
        myUsedGameData.lastFilters = filters.Select(f => f.Clone()).ToList();
        myUsedGameData.lastState = lastState;
        var source = Source(_packetToLoad?.Rank ?? chosenPacket);
        if (source == null) { Log.Error("No database service: the category cannot be prepared."); return; }
        _wordsAndFiltersInUse = new QorWordsInUse(category, filters, source);
        GetGamesLinkedToCategory(category._linkedCategory?.id ?? 0);
    }

    /// <summary>Prepares again the course choice kept from before the game.</summary>
    public void LoadPrevGameData()
    {
        var source = Source(_packetToLoad?.Rank ?? chosenPacket);
        if (myUsedGameData.lastCategoryGameObj == null || source == null)
        {
            Log.Warning("No previous course choice to prepare again.");
            return;
        }
        _wordsAndFiltersInUse = new QorWordsInUse(myUsedGameData.lastCategoryGameObj, myUsedGameData.lastFilters, source);
        GetGamesLinkedToCategory(myUsedGameData.lastCategory);
    }

    /// <summary>Prepares the whole packet: every word and every game of it.</summary>
    public void LoadGameData()
    {
        var store = WordStore;
        if (store == null || _packetToLoad == null) { Log.Error("No packet or database: the packet cannot be prepared."); return; }
        _wordsAndFiltersInUse = new QorWordsInUse(_packetToLoad.Rank, store);
        GetGamesFromPacket();
    }

    public void LoadGameDataForFreeGame(Qor_DB_Game game)
    {
        var source = Source(_packetToLoad?.Rank ?? chosenPacket);
        if (source == null) { Log.Error("No database service: the game cannot be prepared."); return; }
        _wordsAndFiltersInUse = new QorWordsInUse(game, source);
        GetGamesFromPacket();
    }

    /// <summary>
    /// Prepares a free game on exactly the given words of the packet (the words a child misses
    /// most, from the teacher's report); false when none of them is in the packet.
    /// </summary>
    public bool LoadGameDataForWords(IReadOnlyList<string> words)
    {
        var source = Source(_packetToLoad?.Rank ?? chosenPacket);
        if (source == null) { Log.Error("No database service: the words cannot be prepared."); return false; }
        var pool = new QorWordsInUse(words, source);
        if (pool.allAvailableCategoryWords.Count == 0) return false;
        levelToLoad = null;
        myUsedGameData = new usedGameData();
        _wordsAndFiltersInUse = pool;
        GetGamesFromPacket();
        return true;
    }

    public void ResetGameData() => myUsedGameData = new usedGameData();

    public List<QorFilteredWord> GenerateWordObjectsWithCount(int amount) =>
        _wordsAndFiltersInUse?.ScrambleWordsAndGiveMeX(amount, App.Random) ?? [];

    /// <summary>The number of words a game plays: the override when it is above 0, else the game's own.</summary>
    public int WordCountFor(int gamesOwnCount) => GameWordCountOverrideInt > 0 ? GameWordCountOverrideInt : gamesOwnCount;

    public void GameHasBeenCompleted()
    {
        if (gameToLoad != null)
        {
            gameToLoad.TimesCompleted++;
            var game = gameToLoad;
            SurviveDamage(() => Database?.updateGame(game));
        }
        if (levelToLoad == null) return;
        if (levelsManager == null) CreateLevelManager();
        var level = levelToLoad;
        SurviveDamage(() => WriteToLevelXML_IncreaseCompleted(level));
        // A second game from the same list no longer counts for the level.
        levelToLoad = null;
    }

    public void CategoryHasBeenCompleted()
    {
        var category = _wordsAndFiltersInUse?.category?._linkedCategory;
        if (category != null) SurviveDamage(() => Database?.CategoryCompleted(category, UserID));
    }

    /// <summary>What is being played, for the results: "2.5.1.d" for a course category, the level's text, or empty.</summary>
    public string getLevel()
    {
        var category = _wordsAndFiltersInUse?.category?._linkedCategory;
        if (category != null)
        {
            var level = chosenPacket + "." + category.Chapter;
            if (category.SubChapter != 0) level += "." + category.SubChapter;
            return level + "." + category.ABC;
        }
        return levelToLoad?.getText() ?? "";
    }

    public void CreateLevelManager()
    {
        var store = WordStore;
        if (store == null) { Log.Error("No database service: the levels cannot be read."); return; }
        // The list reads each level's progress: damage met there is survived like a packet's load.
        SurviveDamage(() => levelsManager = new QorLevelsManager(LevelsFilePrefix + chosenPacket.ToString(System.Globalization.CultureInfo.InvariantCulture),
            store, UserID, _packetToLoad?.Rank ?? chosenPacket));
    }

    public void WriteToLevelXML_IncreaseCompleted(QorLevel level) => levelsManager?.WriteToLevelXML_IncreaseCompleted(level);

    public void UnlockLevel(int packetNr, int levelNr) => SurviveDamage(() => levelsManager?.LevelUnlock(packetNr, levelNr));
}
