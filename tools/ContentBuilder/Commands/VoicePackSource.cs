using Qor.Voice;

namespace ContentBuilder.Commands;

/// <summary>
/// "build --voice-pack FILE": a school's voice pack becomes recordings under content/recordings/
/// before the build, so its clips replace the synthetic ones in assets/ and ship. A take already
/// there that was recorded later stays; a refused pack stops the build before anything is made.
/// </summary>
public static class VoicePackSource
{
    public const string Option = "--voice-pack";

    /// <summary>Brings the pack named in the arguments in; null when all went well (or none was named), else the exit code.</summary>
    public static int? Bring(string[] args, RepositoryPaths repo, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        var at = Array.IndexOf(args, Option);
        if (at < 0) return null;
        if (at + 1 >= args.Length)
        {
            errors.WriteLine($"build: {Option} needs a file");
            return 2;
        }
        var recordings = new VoiceRecordings(Path.Combine(repo.Content, BuildCommand.RecordingsFolder));
        var result = VoicePack.Import(Path.GetFullPath(args[at + 1]), recordings);
        if (result.Refused)
        {
            errors.WriteLine($"build: {result.Refusal}");
            return 1;
        }
        output.WriteLine($"build: voice pack of '{result.Manifest!.Speaker}': {result.Written} recordings written, {result.Unchanged} unchanged, {result.KeptNewer} newer ones kept");
        return null;
    }
}
