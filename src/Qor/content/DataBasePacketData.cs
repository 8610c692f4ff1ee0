using Qor.Engine;

namespace Qor.Content;

/// <summary>The chosen packet with its games and words, filled at once when built.</summary>
public class DataBasePacketData
{
    public DataBasePacketData(Qor_DB_Packet packet, Qor_DataBaseService? db = null)
    {
        db ??= Qor_DataBaseService.Instance ?? throw new InvalidOperationException("The database service is not running.");
        this.packet = packet;
        games.Clear();
        words.Clear();
        Log.Info("--> 4 Getting games");
        games.AddRange(db.GetGamesLinkedToPacketRank(packet.Rank));
        Log.Info("--> 3 Getting words");
        words.AddRange(db.GetWordsLinkedToPacketRank(packet.Rank));
    }

    public Qor_DB_Packet packet { get; }
    public List<Qor_DB_Game> games { get; } = [];
    public List<Qor_DB_View_WordsOfPackets> words { get; } = [];

    /// <summary>Writes every game and then every word to the debug log, one line each.</summary>
    public void LogContents()
    {
        foreach (var g in games) Log.Info(g.ToString());
        foreach (var w in words) Log.Info(w.ToString());
    }
}
