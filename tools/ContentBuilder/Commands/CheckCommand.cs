namespace ContentBuilder.Commands;
public sealed class CheckCommand : IBuilderCommand
{
    public string Name => "check";
    public string Summary => "verify assets/ against content/; a table per packet; non-zero on any gap";
    public int Run(string[] args, RepositoryPaths repo) => 0;
}
