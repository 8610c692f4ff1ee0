using Qor.Engine;
using SQLite;

namespace Qor.Content;

/// <summary>
/// One word category of the ordered course. Its key (packet rank, chapter, sub-chapter, "-",
/// letter, as in "100-a") names its word file, filter definition and instruction.
/// </summary>
[Table("Qor_DB_Category")]
public class Qor_DB_Category : Qor_DB_SuperClass
{
    public const string WordsFolder = "WordCategories/";
    public const string FiltersFolder = "CategoryFilters/";
    public const string InstructionsFolder = "Instructions/Categories/";

    [PrimaryKey, AutoIncrement] public int id { get; set; }
    public int id_Packet { get; set; }
    public int Chapter { get; set; }
    public int SubChapter { get; set; }
    public string? ABC { get; set; }
    /// <summary>Completion flag of database versions up to "v1.2"; only the progress linking reads it.</summary>
    public bool userCompleted { get; set; }
    public bool ExtendedHelpLine { get; set; }
    public bool MakePairs { get; set; }
    public bool AuditieveSynthese { get; set; }
    public bool Chunks { get; set; }
    /// <summary>The target is spoken whole by its text, then by its full-word clip (letters and sounds, not words in parts).</summary>
    public bool SpeakWhole { get; set; }
    /// <summary>Its games are not narrowed by kind: the game-kind switches stay hidden.</summary>
    public bool AllGameKinds { get; set; }
    /// <summary>The filter panel starts with nothing selected.</summary>
    public bool FiltersOff { get; set; }
    /// <summary>Linked to a game, its words alone stand for the game's categories (the first categories are played as one).</summary>
    public bool WordsForGame { get; set; }

    /// <summary>The filter definition once loaded; in memory only.</summary>
    [Ignore] public ICategoryFilterDefinition? _categoryFilterManager { get; set; }

    /// <summary>The service that read this row; a row made in code uses the running service.</summary>
    [Ignore] internal Qor_DataBaseService? Source { get; set; }

    private Qor_DataBaseService Service => Source ?? Qor_DataBaseService.Instance
        ?? throw new InvalidOperationException("The database service is not running.");

    /// <summary>The category key, with the packet digit taken from the packet's rank.</summary>
    public string getPath()
    {
        var packet = Service.GetPacket(id_Packet).FirstOrDefault();
        // A category whose packet row is gone still gets a key; its files will simply not be found.
        return MakeKey(packet?.Rank ?? 0, Chapter, SubChapter, ABC);
    }

    public static string MakeKey(int packetRank, int chapter, int subChapter, string? abc) =>
        $"{packetRank}{chapter}{subChapter}-{abc}";

    /// <summary>Reads the filter definition from "CategoryFilters/" plus the key (again on every call) and keeps it.</summary>
    public ICategoryFilterDefinition? getFilters()
    {
        var path = FiltersFolder + getPath();
        _categoryFilterManager = Reader?.ReadFilters(path, this);
        return _categoryFilterManager;
    }

    /// <summary>The words of "WordCategories/" plus the key, in file order.</summary>
    public List<string> getWords() => Reader?.ReadWords(WordsFolder + getPath()) ?? [];

    private ICategoryContentReader? Reader
    {
        get
        {
            var reader = Service.CategoryContentReader;
            if (reader == null) Log.Warning("No reader for category files is set; category " + id + " has no words or filters.");
            return reader;
        }
    }

    public string getInstructionsPath() => InstructionsFolder + getPath();

    public void setCatFilterManager(ICategoryFilterDefinition? filterManager) => _categoryFilterManager = filterManager;
}

/// <summary>A category's filter definition (the word-selection layer's filter manager).</summary>
public interface ICategoryFilterDefinition;

/// <summary>Reads a category's resource files; provided by the word-selection layer.</summary>
public interface ICategoryContentReader
{
    /// <summary>The words of a word-category file (resource path without extension), in file order.</summary>
    List<string> ReadWords(string resourcePath);

    /// <summary>The filter definition read from a definition file (resource path without extension).</summary>
    ICategoryFilterDefinition? ReadFilters(string resourcePath, Qor_DB_Category category);
}
