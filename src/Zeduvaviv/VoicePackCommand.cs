using Qor.Engine;
using Qor.Voice;

namespace Zeduvaviv;

/// <summary>--export-voice and --import-voice: voice packs in and out of a data folder, without the window.</summary>
public static class VoicePackCommand
{
    /// <param name="terminal">Where a person answers whether a newer take here is replaced; null in a script, where it stays.</param>
    public static int Run(LaunchOptions options, string dataFolder, TextWriter output, TextWriter errors, TextReader? terminal)
    {
        var recordings = VoiceRecordings.Of(dataFolder);
        if (options.ExportVoice != null)
        {
            var speaker = options.Speaker ?? new Preferences(dataFolder).GetString(VoiceSpeaker.PreferenceKey);
            try
            {
                var manifest = VoicePack.Export(recordings, Path.GetFullPath(options.ExportVoice), speaker);
                output.WriteLine($"voice pack: {manifest.Clips.Count} clips written to {options.ExportVoice} (speaker '{manifest.Speaker}', method {manifest.Method} {manifest.MethodVersion})");
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"Zeduvaviv: cannot write the voice pack {options.ExportVoice}: {e.Message}");
                return 1;
            }
        }

        // Without a terminal nobody can answer: the newer takes here stay, never a wait for input.
        // "a" answers yes for this take and every one after it, so a whole pack is one question.
        bool all = false;
        bool Ask(VoicePackConflict c)
        {
            if (terminal == null) return false;
            if (all) return true;
            output.Write($"'{c.ResourcePath}' was recorded here later ({c.HereRecorded:yyyy-MM-dd HH:mm}) than in the pack ({c.PackRecorded:yyyy-MM-dd HH:mm}). Replace it? [y/N/a = all] ");
            var answer = terminal.ReadLine()?.Trim().ToLowerInvariant();
            all = answer is "a" or "all" or "alle";
            return all || answer is "y" or "j" or "yes" or "ja";
        }
        var result = VoicePack.Import(Path.GetFullPath(options.ImportVoice!), recordings, Ask);
        if (result.Refused)
        {
            errors.WriteLine($"Zeduvaviv: {result.Refusal}");
            return 1;
        }
        output.WriteLine($"voice pack: {result.Written} clips written, {result.KeptNewer} kept (newer here), {result.Unchanged} unchanged (speaker '{result.Manifest!.Speaker}')");
        if (terminal == null && result.KeptNewer > 0)
            output.WriteLine($"voice pack: the {result.KeptNewer} takes recorded here later than in the pack were kept without asking (no terminal); run the import at a terminal to choose");
        return 0;
    }
}
