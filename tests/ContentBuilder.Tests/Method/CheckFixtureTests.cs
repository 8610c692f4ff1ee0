/*
 * Runs the real build and check commands on a temporary copy of the shipped content and assets,
 * with one thing changed. CheckWith makes the copy, applies the change, builds, optionally changes
 * the content once more, and returns what the check printed. A fault put in before the build ends
 * up in the database too; one put in afterwards makes content and database disagree. The tests
 * then look for the gap's text in that output.
 */
using ContentBuilder.Commands;
using Xunit;

namespace ContentBuilder.Tests.Method;

/// <summary>
/// The shipped method with one fault put in, built and checked as a maintainer does: the check
/// names the fault. (The check starts a headless app to learn the registered scenes.)
/// </summary>
[Collection("App")]
public class CheckFixtureTests
{
    /// <summary>
    /// The first value selects the case in the switch below, the second is text the check must
    /// print. A name without a case would leave the copy unchanged, and the test would fail for
    /// want of its gap.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "northern voice", "110-a: filter 'b, d, p of t': beer [b e: r] / peer [p I: r] differ in more than the tested sound" },
        { "homophones", "kat and mat sound the same" },
        { "untaught sound", "packet 1: level 1: 'bel' uses e, not taught by then" },
        { "few words", "packet 1: level 1: only" },
        { "no picture", "141-a: 'das' is asked in a picture game but has no picture" },
        { "game renamed", "game 'Robots' is called 'Robots' in the teacher's report but 'Robots en Zip' on its card" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_check_names_a_fault_put_into_the_shipped_method(string fault, string gap)
    {
        var output = CheckWith(content =>
        {
            switch (fault)
            {
                case "northern voice":
                    File.WriteAllText(Path.Combine(content, "pronunciation.tsv"), "# no Flemish rules\n");
                    break;
                // The third column is the spoken form, so mat is now said as kat.
                case "homophones":
                    Edit(Path.Combine(content, "packet-1", "words.tsv"), "\nmat\n", "\nmat\t\tkat\n");
                    break;
                // Points the first mention of 121-a in the levels at another category, whose words
                // bring in a sound too early.
                case "untaught sound":
                    Edit(Path.Combine(content, "packet-1", "levels.xml"), "<cat name=\"121-a\">", "<cat name=\"121-d\">");
                    break;
                case "few words":
                    Edit(Path.Combine(content, "packet-1", "levels.xml"), "<filter type=\"None\" text=\"alle woorden\" />",
                        "<filter type=\"FrontLetter\" text=\"begint met r\"><part>r</part></filter>");
                    break;
                case "game renamed":
                    Edit(Path.Combine(content, "instructions", "games", "Robots.xml"), "<HEADER>Robots", "<HEADER>Robots en Zip");
                    break;
                // Removes the whole row, leaving the line break that separates its neighbours.
                case "no picture":
                    Edit(Path.Combine(content, "art", "word-pictures.tsv"), "\ndas\tscarf\n", "\n");
                    break;
            }
        });
        // Looks for the text anywhere, because one fault may cause further gaps.
        Assert.Contains(gap, output);
        Assert.Contains("check: ", output);
        Assert.DoesNotContain("check: no gaps", output);
    }

    [Fact]
    public void The_check_names_a_database_not_built_again_after_its_content_changed()
    {
        // The word is added after the build, so the database still holds the older content.
        var output = CheckWith(_ => { }, content => Edit(Path.Combine(content, "packet-1", "words.tsv"), "\nmat\n", "\nmat\nmot\n"));
        Assert.Contains("assets/Qor_DB.db was built from other content than content/ holds (run build)", output);
    }

    [Fact]
    public void A_category_put_before_another_keeps_its_id_and_one_built_with_other_ids_is_named()
    {
        // 110-b moved before 110-a: row numbers would swap their ids; the build keeps them.
        var output = CheckWith(content =>
        {
            var categories = Path.Combine(content, "packet-1", "categories.tsv");
            var lines = File.ReadAllLines(categories).ToList();
            var b = lines.FindIndex(l => l.StartsWith("110-b\t", StringComparison.Ordinal));
            // Inserting the copy above moves the old row down by one, so it is removed at b + 1:
            // with 110-a at 3 and 110-b at 4, the copy goes to 3 and the old row is at 5. This
            // needs 110-b to come after 110-a.
            lines.Insert(lines.FindIndex(l => l.StartsWith("110-a\t", StringComparison.Ordinal)), lines[b]);
            lines.RemoveAt(b + 1);
            File.WriteAllLines(categories, lines);
        });
        Assert.DoesNotContain("category id", output);
        Assert.DoesNotContain(ContentBuilder.Method.CategoryIds.File, output);

        // A database whose ids are not the recorded ones (built before they were kept, or by hand).
        output = CheckWith(_ => { }, content => Edit(Path.Combine(content, ContentBuilder.Method.CategoryIds.File), "\n4\t110-a\n5\t110-b\n", "\n4\t110-b\n5\t110-a\n"));
        // The recorded ids were swapped only after the build, so the database still gives 4 to
        // 110-a while the file says 110-b.
        Assert.Contains("category id 4 named 110-b in a released version and names 110-a now", output);
    }

    /// <summary>
    /// Replaces the first match only. It fails when the text is missing, so a change in the shipped
    /// content cannot silently turn a fault into no fault. Line breaks in the searched text tie it
    /// to a whole row: mat does not match inside a longer word.
    /// </summary>
    static void Edit(string file, string from, string to)
    {
        var text = File.ReadAllText(file);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{from} is not in {file}");
        File.WriteAllText(file, text[..at] + to + text[(at + from.Length)..]);
    }

    static string CheckWith(Action<string> putFault, Action<string>? afterBuild = null)
    {
        var shipped = RepositoryPaths.Find();
        var dir = Directory.CreateTempSubdirectory("qor-fixture-");
        try
        {
            var repo = new RepositoryPaths(dir.FullName);
            Copy(shipped.Content, repo.Content);
            Copy(shipped.Assets, repo.Assets);
            putFault(repo.Content);
            // The build must succeed even with the fault in place; finding it is the check's work.
            // The check's own exit code is not looked at, only its output.
            Assert.Equal(0, new BuildCommand().Run([], repo));
            afterBuild?.Invoke(repo.Content);
            var output = new StringWriter();
            new CheckCommand().Run(["--verbose"], repo, output);
            return output.ToString();
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// File.Copy without overwrite throws when a target exists, so the destination has to be new.
    /// </summary>
    static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
