namespace Qor.Words;

/// <summary>
/// One level of a packet: its number, the categories it combines with their filters, and the
/// current player's progress (-1 no row, 0 unlocked, 1 to 3 times completed).
/// </summary>
public sealed class QorLevel
{
    public int _packet;
    public string? _text;
    public int _completed;
    public OrderedDictionary<string, List<QorCategoryFilter>> _categoriesWithFilters;

    public QorLevel(int packet, string? text, int completed, OrderedDictionary<string, List<QorCategoryFilter>> catsWithFilters)
    {
        _packet = packet;
        _text = text;
        _completed = completed;
        _categoriesWithFilters = catsWithFilters;
    }

    public int getPacket() => _packet;
    public string? getText() => _text;
    public int getCompleted() => _completed;
    public OrderedDictionary<string, List<QorCategoryFilter>> getCategoriesWithFilters() => _categoriesWithFilters;

    public override string ToString() => $"[Level: packet={_packet}, text={_text},  complete={_completed}]";
}
