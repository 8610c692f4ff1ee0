using Qor.Engine;
using Qor.Engine.UI;

namespace Qor.Voice;

/// <summary>
/// Sharing the recordings from the recording screen: a voice pack is made in the data folder's
/// "stempakketten" folder, and one is read in from a path (or the newest there). Takes recorded
/// here later than the pack's stay until the adult chooses to replace them too.
/// </summary>
public sealed class QorVoicePackPanel : Component
{
    public const string PacksFolderName = "stempakketten";

    public TextInput? PathInput;
    public Label? Result;
    public Button? ReplaceNewerButton;

    /// <summary>Raised after an import wrote clips, so the screen shows them as recorded.</summary>
    public event Action? Imported;

    private string? conflictingPack;

    public string PacksFolder => Path.Combine(App.DataFolder!, PacksFolderName);

    public void Show(bool visible)
    {
        Owner.SetActive(visible);
        // Where a pack from elsewhere goes, so nobody has to type a path.
        if (visible) Say($"Een stempakket van een andere computer: zet het in {PacksFolder} en tik op \"inlezen\".", false);
        ReplaceNewerButton?.Owner.SetActive(false);
    }

    public void Export()
    {
        var recordings = VoiceRecordings.Of(App.DataFolder!);
        if (recordings.All().Count == 0)
        {
            Say("Er zijn nog geen opnames om te delen: neem eerst iets op.", true);
            return;
        }
        var speaker = App.Prefs.GetString(VoiceSpeaker.PreferenceKey);
        var name = $"stempakket-{Safe(speaker)}-{DateTime.Now:yyyyMMdd-HHmm}.zip";
        try
        {
            Directory.CreateDirectory(PacksFolder);
            var file = Path.Combine(PacksFolder, name);
            var manifest = VoicePack.Export(recordings, file, speaker);
            Say($"{VoicePack.Recordings(manifest.Clips.Count)} bewaard in {file}. Kopieer dat bestand naar de andere computer.", false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"Het stempakket kon niet gemaakt worden: {e.Message}", true);
        }
    }

    public void Import() => Import(replaceNewer: false);

    /// <summary>The pack read in before, now also over the takes that are newer here.</summary>
    public void ReplaceNewer() => Import(replaceNewer: true);

    private void Import(bool replaceNewer)
    {
        var file = replaceNewer ? conflictingPack : ChosenPack();
        ReplaceNewerButton?.Owner.SetActive(false);
        if (file == null)
        {
            Say($"Typ het pad van een stempakket, of zet het in {PacksFolder}.", true);
            return;
        }
        var result = VoicePack.Import(file, VoiceRecordings.Of(App.DataFolder!), _ => replaceNewer);
        if (result.Refused) { Say(result.Refusal!, true); return; }
        var speaker = result.Manifest!.Speaker.Trim();
        var text = $"{(speaker.Length > 0 ? $"Van {speaker}: " : "")}{VoicePack.Recordings(result.Written)} ingelezen, {result.Unchanged} al hetzelfde.";
        if (result.KeptNewer > 0)
        {
            text += result.KeptNewer == 1 ? " 1 opname is hier nieuwer en bleef staan." : $" {result.KeptNewer} opnames zijn hier nieuwer en bleven staan.";
            conflictingPack = file;
            ReplaceNewerButton?.Owner.SetActive(true);
        }
        Say(text, false);
        // Clips already loaded would go on playing the takes they had.
        foreach (var path in result.WrittenPaths) App.Resources.ForgetClip(path);
        if (result.Written > 0) Imported?.Invoke();
    }

    private string? ChosenPack()
    {
        var typed = PathInput?.Text.Trim().Trim('"') ?? "";
        if (typed.Length > 0) return Path.GetFullPath(typed);
        if (!Directory.Exists(PacksFolder)) return null;
        return new DirectoryInfo(PacksFolder).EnumerateFiles("*.zip").OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault()?.FullName;
    }

    private void Say(string text, bool problem)
    {
        if (Result == null) return;
        Result.Text = text;
        Result.Color = problem ? Color.FromBytes(200, 40, 50) : Color.FromBytes(43, 58, 103);
    }

    // The speaker's name in a file name: letters, digits and dashes only.
    private static string Safe(string name)
    {
        var s = new string(name.Trim().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray()).Trim('-');
        return s.Length == 0 ? "stem" : s;
    }
}
