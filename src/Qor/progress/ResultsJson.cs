using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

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
        // Generated code instead of reflection, so a trimmed native build reads and writes the same.
        TypeInfoResolver = ResultsJsonContext.Default,
    };

    private static JsonTypeInfo<T> Info<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    public static string Serialize(GameResult result) => JsonSerializer.Serialize(result, Info<GameResult>());
    public static string Serialize(IEnumerable<GameResult> results) => JsonSerializer.Serialize(results.ToList(), Info<List<GameResult>>());

    /// <summary>Reads a JSON array of results; throws <see cref="JsonException"/> when the text is not one.</summary>
    public static List<GameResult> DeserializeList(string json)
    {
        var list = JsonSerializer.Deserialize(json, Info<List<GameResult?>>())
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

[JsonSerializable(typeof(GameResult))]
[JsonSerializable(typeof(List<GameResult>))]
[JsonSerializable(typeof(List<GameResult?>))]
internal sealed partial class ResultsJsonContext : JsonSerializerContext;
