namespace ContentBuilder;

/// <summary>One verb of the content builder: "build", "check", "import-words", ...</summary>
public interface IBuilderCommand
{
    string Name { get; }
    string Summary { get; }

    /// <summary>Runs the command; the return value is the process exit code.</summary>
    int Run(string[] args, RepositoryPaths repo);
}

/// <summary>The folders of the repository the builder reads and writes.</summary>
public sealed record RepositoryPaths(string Root)
{
    public string Content => Path.Combine(Root, "content");
    public string Assets => Path.Combine(Root, "assets");

    /// <summary>Walks up from the working folder to the one that holds content/ and assets/.</summary>
    public static RepositoryPaths Find()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content")) && File.Exists(Path.Combine(dir.FullName, "Zeduvaviv.slnx")))
                return new RepositoryPaths(dir.FullName);
        throw new DirectoryNotFoundException("Run the content builder inside the repository (no content/ folder found above here).");
    }
}
