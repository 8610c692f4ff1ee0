/*
 * Runs the command whose Name equals the first argument, passing it the remaining arguments, and
 * exits with the code it returns.
 */
using ContentBuilder;

// Each command lives in its own file under Commands/ and is listed once here.
IBuilderCommand[] commands =
[
    new ContentBuilder.Commands.RenderArtCommand(),
    new ContentBuilder.Commands.ImportWordsCommand(),
    new ContentBuilder.Commands.ImportCatGamesCommand(),
    new ContentBuilder.Commands.BuildCommand(),
    new ContentBuilder.Commands.CheckCommand(),
    new ContentBuilder.Commands.PlanCommand(),
    new ContentBuilder.Commands.FontsCommand(),
];

// The length test must come first, as args[0] throws on an empty command line; names match
// case-sensitively.
if (args.Length == 0 || commands.All(c => c.Name != args[0]))
{
    Console.Error.WriteLine("usage: ContentBuilder <command> [options]");
    foreach (var c in commands) Console.Error.WriteLine($"  {c.Name,-16} {c.Summary}");
    return 2;
}
var repo = RepositoryPaths.Find();
// First always finds a match here, because unknown names have already returned 2.
return commands.First(c => c.Name == args[0]).Run(args[1..], repo);
