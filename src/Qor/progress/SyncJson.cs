using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Qor.Content;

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
        // Generated code instead of reflection, so a trimmed native build reads and writes the same;
        // a type missing from the context fails at once, in the tests.
        TypeInfoResolver = SyncJsonContext.Default,
    };

    private static JsonTypeInfo<T> Info<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Info<T>());

    /// <summary>Reads a record or a list of records; empty text gives nothing; text that does not read throws.</summary>
    public static T? Deserialize<T>(string text) where T : class =>
        text.Length == 0 ? null : JsonSerializer.Deserialize(text, Info<T>());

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

[JsonSerializable(typeof(List<Qor_DB_Level_Completed>))]
[JsonSerializable(typeof(List<Qor_DB_Category_Completed>))]
[JsonSerializable(typeof(Qor_DB_Settings))]
internal sealed partial class SyncJsonContext : JsonSerializerContext;
