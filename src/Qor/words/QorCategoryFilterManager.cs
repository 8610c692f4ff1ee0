using System.Xml;
using System.Xml.Linq;
using Qor.Content;
using Qor.Engine;

namespace Qor.Words;

/// <summary>
/// A category's filter definition: every child element of the root is one top-level filter.
/// Reading stops at the first problem (XML that is not well-formed, a filter without "type" or
/// "text"), logged with the resource path; the filters read before it stay.
/// </summary>
public sealed class QorCategoryFilterManager : ICategoryFilterDefinition
{
    public List<QorCategoryFilter> _visualFilters = new();

    public QorCategoryFilterManager(string fileName) : this(fileName, QorResourceText.Load(fileName)) { }

    /// <summary>Reads given definition text (null: no file), for callers without a running app.</summary>
    public QorCategoryFilterManager(string fileName, string? xml)
    {
        if (xml == null)
        {
            Log.Warning("No categoryFilter available");
            return;
        }
        _visualFilters = Parse(fileName, xml, out _);
    }

    public List<QorCategoryFilter> getVisualFilters() => _visualFilters;

    /// <summary>The top-level filters of a definition; <paramref name="problem"/> says why reading stopped early.</summary>
    public static List<QorCategoryFilter> Parse(string fileName, string xml, out string? problem)
    {
        var filters = new List<QorCategoryFilter>();
        problem = null;
        try
        {
            foreach (var element in TopLevelElements(xml))
                filters.Add(extractFilter(element, fileName));
        }
        catch (Exception e) when (e is XmlException or FilterDefinitionException)
        {
            problem = e.Message;
            Log.Error($"Filter definition {fileName}: {e.Message}; {filters.Count} filter(s) read before it are kept");
        }
        return filters;
    }

    /// <summary>One filter from a filter element: "type", "text", "part" values and nested "filter" sub-filters.</summary>
    public static QorCategoryFilter extractFilter(XElement filter, string? source = null)
    {
        var type = filter.Attribute("type")?.Value
            ?? throw new FilterDefinitionException($"filter element <{filter.Name}> without \"type\" ({Describe(filter)})");
        var text = filter.Attribute("text")?.Value
            ?? throw new FilterDefinitionException($"filter element <{filter.Name}> without \"text\" ({Describe(filter)})");
        var values = filter.Elements("part").Select(p => p.Value).ToList();
        var subFilters = filter.Elements("filter").Select(f => extractFilter(f, source)).ToList();
        return new QorCategoryFilter(text, type, subFilters, values) { Source = source };
    }

    /// <summary>The child elements of the root, one at a time, so those before a fault are still seen.</summary>
    internal static IEnumerable<XElement> TopLevelElements(string xml)
    {
        using var reader = XmlReader.Create(new StringReader(xml), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        reader.MoveToContent();
        if (reader.IsEmptyElement) yield break;
        reader.Read();
        while (!reader.EOF)
        {
            if (reader.NodeType == XmlNodeType.Element)
                yield return (XElement)XNode.ReadFrom(reader);
            else if (reader.NodeType == XmlNodeType.EndElement && reader.Depth == 0)
            {
                // Reading past the root's end makes the reader check that nothing else follows.
                while (reader.Read()) { }
                yield break;
            }
            else reader.Read();
        }
    }

    private static string Describe(XElement element) =>
        element.Attribute("text") is { } text ? $"text \"{text.Value}\"" : $"type \"{element.Attribute("type")?.Value}\"";
}

public sealed class FilterDefinitionException(string message) : Exception(message);
