using System.Buffers;
using System.Text;
using System.Text.Json;
using Zeduvaviv.Reports;

namespace Zeduvaviv.Server.Storage;

/// <summary>
/// A game's misses kept in its summary row as a small JSON array of [target, chosen, count],
/// chosen empty for the turns in which the target was not found at the first try. One text per
/// game keeps a result's store to two rows; the class's misses are added up as they are read.
/// </summary>
public static class MissesText
{
    public static string Of(MissCounts misses)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var (target, count) in misses.MissedTurns) Write(json, target, "", count);
            foreach (var m in misses.ChosenInstead) Write(json, m.Target, m.Chosen, m.Count);
            json.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void Write(Utf8JsonWriter json, string target, string chosen, int count)
    {
        json.WriteStartArray();
        json.WriteStringValue(target);
        json.WriteStringValue(chosen);
        json.WriteNumberValue(count);
        json.WriteEndArray();
    }

    /// <summary>Adds up the misses of many games, one text at a time.</summary>
    public sealed class Tally
    {
        private readonly Dictionary<(string Target, string Chosen), int> counts = [];

        public void Add(string text)
        {
            var json = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
            if (!json.Read() || json.TokenType != JsonTokenType.StartArray) return;
            while (json.Read() && json.TokenType == JsonTokenType.StartArray)
            {
                json.Read();
                var target = json.GetString()!;
                json.Read();
                var chosen = json.GetString()!;
                json.Read();
                var count = json.GetInt32();
                json.Read();
                counts[(target, chosen)] = counts.GetValueOrDefault((target, chosen)) + count;
            }
        }

        public MissCounts Counts() => new(
            counts.Where(c => c.Key.Chosen == "").ToDictionary(c => c.Key.Target, c => c.Value, StringComparer.Ordinal),
            [.. counts.Where(c => c.Key.Chosen != "").Select(c => new Miss(c.Key.Target, c.Key.Chosen, c.Value))]);
    }
}
