namespace Qor.Voice;

/// <summary>Who speaks the recordings: named in a voice pack, typed once on the recording screen.</summary>
public static class VoiceSpeaker
{
    public const string PreferenceKey = "QOR_VOICE_SPEAKER";
}
