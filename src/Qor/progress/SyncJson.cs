using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qor.Progress;

/// <summary>
/// The JSON form of progress records in the synchronisation document: one member per column,
/// in column order; REAL columns keep their decimal point; no type information.
/// </summary>
public static class SyncJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new RealConverter() },
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads a record or a list of records; empty text gives nothing; text that does not read throws.</summary>
    public static T? Deserialize<T>(string text) where T : class =>
        text.Length == 0 ? null : JsonSerializer.Deserialize<T>(text, Options);

    /// <summary>Writes 9 as 9.0 and 0.2 as 0.2: the shortest text that reads back the same float.</summary>
    private sealed class RealConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetSingle();

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
        {
            if (!float.IsFinite(value)) throw new JsonException($"{value} has no JSON form");
            var text = value.ToString("R", CultureInfo.InvariantCulture);
            if (!text.Contains('.') && !text.Contains('E')) text += ".0";
            writer.WriteRawValue(text);
        }
    }
}
