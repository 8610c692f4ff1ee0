using System.Text.Json.Serialization;

namespace Qor.Voice;

/// <summary>The manifest of a voice pack: which method it belongs to, who speaks, and its clips.</summary>
public sealed record VoicePackManifest
{
    public const string FormatName = "zeduvaviv-voice-pack";

    public string Format { get; init; } = FormatName;
    public int FormatVersion { get; init; } = 1;
    public string Method { get; init; } = "";
    public string MethodVersion { get; init; } = "";
    public string Speaker { get; init; } = "";
    public DateTime Created { get; init; }
    public List<VoicePackClip> Clips { get; init; } = [];
}

/// <summary>One clip of a pack: its resource path, the entry holding it, when it was recorded and its hash.</summary>
public sealed record VoicePackClip
{
    public string Path { get; init; } = "";
    public string Entry { get; init; } = "";
    public DateTime Recorded { get; init; }
    public string Sha256 { get; init; } = "";
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(VoicePackManifest))]
internal sealed partial class VoicePackJson : JsonSerializerContext;
