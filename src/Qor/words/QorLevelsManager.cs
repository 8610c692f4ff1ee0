using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Qor.Content;
using Qor.Engine;

namespace Qor.Words;

/// <summary>
/// The levels file of a packet joined with the current player's progress rows, and the
/// recording of completions (held at 3) and unlocks. Progress lives in the database only.
/// </summary>
public sealed class QorLevelsManager
{
    public const int MaxCompleted = 3;

    public List<QorLevel> _levels = new();
    public string? _fileName;
    public XElement? LevelsXML;

    private readonly IQorLevelStore store;
    private readonly int userId;
    private readonly int packetToLoadRank;

    /// <summary>Reads the levels file at a resource path, for the player and the packet being played.</summary>
    public QorLevelsManager(string fileName, IQorLevelStore store, int userId, int packetToLoadRank)
        : this(fileName, QorResourceText.Load(fileName), store, userId, packetToLoadRank) { }

    /// <summary>Reads given file text (null: no file), for callers without a running app.</summary>
    public QorLevelsManager(string fileName, string? xml, IQorLevelStore store, int userId, int packetToLoadRank)
    {
        this.store = store;
        this.userId = userId;
        this.packetToLoadRank = packetToLoadRank;
        LoadLevel(fileName, xml);
    }

    public List<QorLevel> getLevels() => _levels;

    public void LoadLevel(string fileName) => LoadLevel(fileName, QorResourceText.Load(fileName));

    public void LoadLevel(string fileName, string? xml)
    {
        _fileName = fileName;
        if (xml == null)
        {
            Log.Warning("No levels available!");
            return;
        }
        try
        {
            LevelsXML = XElement.Parse(xml, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            Log.Error($"Levels file {fileName} is not well-formed XML: {e.Message}; no levels");
            return;
        }
        foreach (var element in LevelsXML.Elements())
        {
            var level = extractLevel(element);
            if (level != null) _levels.Add(level);
        }
    }

    /// <summary>One level; null (logged) when its "packet" or "text" is not a whole number.</summary>
    public QorLevel? extractLevel(XElement level)
    {
        var packetText = level.Attribute("packet")?.Value;
        if (packetText == null) Problem("Problem extracting 'packet' from: ", level);
        var text = level.Attribute("text")?.Value;
        if (text == null) Problem("Problem extracting 'text' from: ", level);
        if (level.Attribute("completed") == null) Problem("Problem extracting 'completed' from: ", level);

        var cats = new OrderedDictionary<string, List<QorCategoryFilter>>(StringComparer.Ordinal);
        foreach (var cat in level.Elements("cat"))
        {
            var name = cat.Attribute("name")?.Value;
            var filters = new List<QorCategoryFilter>();
            foreach (var filter in cat.Elements("filter"))
            {
                try { filters.Add(extractFilter(filter)); }
                catch (FilterDefinitionException) { Problem("Problem extracting 'name' from category filter: ", level); }
            }
            if (name == null || !cats.TryAdd(name, filters)) Problem("Problem extracting 'name' from category: ", level);
        }

        if (!TryWholeNumber(packetText, out var packet) || !TryWholeNumber(text, out var levelNr))
        {
            Log.Error($"Level in {_fileName} skipped: 'packet' ({packetText}) and 'text' ({text}) must be whole numbers : {level.Value}");
            return null;
        }
        var row = store.getLevelWithPacketAndNrForUser(packet, levelNr, userId);
        return new QorLevel(packet, text, row?.completed ?? -1, cats);
    }

    public QorCategoryFilter extractFilter(XElement filter) => QorCategoryFilterManager.extractFilter(filter, _fileName);

    /// <summary>One more completion of the level for the current player, held at 3.</summary>
    public void WriteToLevelXML_IncreaseCompleted(QorLevel level)
    {
        if (!TryWholeNumber(level._text, out var levelNr) || level._text == null)
        {
            Log.Error($"Level completion not recorded: the level number '{level._text}' is not a whole number");
            return;
        }
        var row = store.getLevelWithPacketAndNrForUser(packetToLoadRank, levelNr, userId);
        if (row != null)
        {
            row.completed = Math.Min(row.completed + 1, MaxCompleted);
            store.updateLevel(row);
        }
        else
        {
            store.createLevel(new Qor_DB_Level_Completed { packet = packetToLoadRank, levelNr = levelNr, completed = 1, idUser = userId });
        }
    }

    /// <summary>Makes sure the current player has a progress row for levels 1 to <paramref name="lvlNr"/> of the packet.</summary>
    public void LevelUnlock(int packetNr, int lvlNr)
    {
        for (var nr = 1; nr <= lvlNr; nr++)
        {
            var row = store.getLevelWithPacketAndNrForUser(packetNr, nr, userId);
            if (row != null) store.updateLevel(row);
            else store.createLevel(new Qor_DB_Level_Completed { packet = packetNr, levelNr = nr, completed = 0, idUser = userId });
        }
    }

    private void Problem(string message, XElement level) => Log.Error(message + _fileName + " : " + level.Value);

    // A missing value counts as 0; anything else must read as a whole number.
    private static bool TryWholeNumber(string? value, out int number)
    {
        number = 0;
        return value == null || int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out number);
    }
}
