using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qor.Progress;

/// <summary>
/// The JSON form of results, for request bodies and the local store alike: compact, members
/// in declaration order, dates as local ISO 8601 with their offset and a trimmed fraction.
/// </summary>
public static class ResultsJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        // Dutch words keep their letters as they are (ë, é) instead of \u escapes; the text
        // never lands in HTML, so the relaxed escaping is safe here.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new LocalDateTimeConverter() },
    };

    public static string Serialize(GameResult result) => JsonSerializer.Serialize(result, Options);
    public static string Serialize(IEnumerable<GameResult> results) => JsonSerializer.Serialize(results.ToList(), Options);

    /// <summary>Reads a JSON array of results; throws <see cref="JsonException"/> when the text is not one.</summary>
    public static List<GameResult> DeserializeList(string json)
    {
        var list = JsonSerializer.Deserialize<List<GameResult?>>(json, Options)
            ?? throw new JsonException("the stored results are null");
        if (list.Any(r => r == null)) throw new JsonException("the stored results hold a null record");
        return list!;
    }

    /// <summary>"2024-12-18T15:08:00.25+01:00": local time, up to seven fraction digits, none when zero.</summary>
    public static string FormatDate(DateTime value)
    {
        var local = value.Kind == DateTimeKind.Utc ? value.ToLocalTime() : value;
        return local.ToString("yyyy-MM-dd'T'HH:mm:ss.FFFFFFFzzz", CultureInfo.InvariantCulture);
    }

    public static DateTime ParseDate(string text) =>
        DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal).LocalDateTime;

    private sealed class LocalDateTimeConverter : JsonConverter<DateTime>
    {
        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var text = reader.GetString() ?? throw new JsonException("a date is null");
            try { return ParseDate(text); }
            catch (FormatException e) { throw new JsonException($"'{text}' is not a date", e); }
        }

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
            writer.WriteStringValue(FormatDate(value));
    }
}
