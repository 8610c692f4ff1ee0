using ContentBuilder.Method;

namespace ContentBuilder.Commands;

/// <summary>
/// "plan": one line per clip, tab-separated: resource path, kind, written form, and what the
/// voice is given, so a speaker can review what the child will hear without running the program.
/// </summary>
public sealed class PlanCommand : IBuilderCommand
{
    public string Name => "plan";
    public string Summary => "print every clip: resource path, kind, written form, what the voice is given (tab-separated)";

    public int Run(string[] args, RepositoryPaths repo)
    {
        if (!Pronunciation.Available())
        {
            Console.Error.WriteLine("plan: espeak-ng is not installed (apt-get install espeak-ng); it reads the words as the voice will");
            return 1;
        }
        Write(ClipPlan.For(MethodSources.Load(repo.Content)), Console.Out);
        return 0;
    }

    public static void Write(IEnumerable<ClipJob> jobs, TextWriter output)
    {
        foreach (var j in jobs)
            output.WriteLine(string.Join('\t', Path.ChangeExtension(j.Path, null), j.Kind, Clean(j.Written), Clean(j.Voice)));
    }

    // A tab or line break inside a field would shift the columns of a scripted review.
    static string Clean(string field) => field.Replace('\t', ' ').Replace('\n', ' ').Replace("\r", "");
}
