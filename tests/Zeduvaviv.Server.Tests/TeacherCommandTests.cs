/*
 * Runs the server's own dll as a separate dotnet process on the data folder of a server that is
 * already up, and checks exit code, output and which password counts afterwards. Run pipes the
 * password in and captures both streams; the terminal test goes through script instead, since only
 * there is the password asked twice. The command and the server meet only in the shared data
 * folder. What the command changed is then read back through the server, by LogInAsync in a
 * browser or by CheckPasswordAsync.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Playwright;
using Zeduvaviv.Server.Tests.Fixtures;

namespace Zeduvaviv.Server.Tests;

/// <summary>The server's own executable adding teachers and resetting a forgotten password, beside a running server.</summary>
[Collection("App")]
public sealed class TeacherCommandTests
{
    [Fact]
    public async Task AnExistingNameIsSaidInOneLineAndAResetPasswordLogsInWhileTheOldSessionEnds()
    {
        await using var server = await RunningServer.StartAsync(Database.Sqlite);
        // The account has to exist before the loop: two of its refusals, the taken name and the
        // short password, are about juf.an.
        Assert.Equal((0, "Leerkracht juf.an is toegevoegd.", ""), Run(server, "juf.an-2026!", "--add-teacher", "juf.an"));
        foreach (var (password, command, name, code, output, error) in new (string?, string, string, int, string, string)[]
                 {
                     // Refused before the password is asked: no prompt, nothing read.
                     (null, "--add-teacher", "juf.an", 1, "", "De leerkracht is niet toegevoegd: die gebruikersnaam bestaat al."),
                     ("kort", "--reset-password", "juf.an", 1, "", "Het wachtwoord is niet gewijzigd: een wachtwoord heeft minstens 8 tekens."),
                     (null, "--reset-password", "meester.jan", 1, "", "Het wachtwoord is niet gewijzigd: er is geen leerkracht meester.jan (nieuw: --add-teacher meester.jan)."),
                 })
            Assert.Equal((code, output, error), Run(server, password, command, name));

        await using var browser = await Browser.StartAsync(server.Address);
        var page = browser.Page;
        // Logging in before the reset gives the browser a session that rests on the old password,
        // which the reset must end.
        await LogInAsync(page, "juf.an-2026!");
        Assert.Equal((0, "Het wachtwoord van juf.an is gewijzigd; wie als juf.an aangemeld was, moet zich opnieuw aanmelden.", ""),
            Run(server, "een nieuw wachtwoord", "--reset-password", "juf.an"));
        // The browser still sends its old cookie here. Landing on the login page shows that the
        // running server noticed a change made by another process.
        await page.GotoAsync("/klassen");
        await Assertions.Expect(page).ToHaveURLAsync(new Regex("/\\?ReturnUrl="));
        Assert.Null(await server.AdminAsync(a => a.CheckPasswordAsync("juf.an", "juf.an-2026!")));
        await LogInAsync(page, "een nieuw wachtwoord");
    }

    [Fact]
    public async Task AtATerminalThePasswordIsAskedTwiceAndTwoDifferentOnesAddNobody()
    {
        await using var server = await RunningServer.StartAsync(Database.Sqlite);
        // The order carries the proof: had the unequal pair added juf.an after all, the second
        // round would end with code 1 for a taken name.
        foreach (var (again, code, last) in new[]
                 {
                     ("juf.an-2026?", 1, "De leerkracht is niet toegevoegd: de twee wachtwoorden zijn niet gelijk."),
                     ("juf.an-2026!", 0, "Leerkracht juf.an is toegevoegd."),
                 })
        {
            // script(1) gives the command a terminal of its own, as a coordinator's shell does.
            var command = string.Join(' ', new[] { "dotnet", Path.Combine(AppContext.BaseDirectory, "Zeduvaviv.Server.dll"), "--data", server.DataFolder, "--add-teacher", "juf.an" });
            // With -e script passes on the command's exit code, -c gives the command and /dev/null
            // takes the recording. The command's error text also arrives on script's standard
            // output, as a terminal has one stream.
            var start = new ProcessStartInfo("script", ["-qec", command, "/dev/null"]) { RedirectStandardInput = true, RedirectStandardOutput = true };
            using var process = Process.Start(start)!;
            // Both answers are sent at once and wait in the terminal until asked for; \r is what
            // the Enter key sends.
            await process.StandardInput.WriteAsync($"juf.an-2026!\r{again}\r");
            await process.StandardInput.FlushAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            Assert.True(process.WaitForExit(60_000), "the command did not end");
            Assert.Equal(code, process.ExitCode);
            // Prompts share this stream, so only the last line is compared; the inner Trim drops
            // the \r a terminal puts before \n.
            Assert.Equal(last, (await output).Trim().Split('\n')[^1].Trim());
        }
        Assert.NotNull(await server.AdminAsync(a => a.CheckPasswordAsync("juf.an", "juf.an-2026!")));
    }

    /// <summary>The exit code, standard output and standard error (without the password prompt) of one command; with no password, nothing is typed and a prompt stays in the error.</summary>
    private static (int, string, string) Run(RunningServer server, string? password, params string[] command)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Zeduvaviv.Server.dll"), "--data", server.DataFolder }.Concat(command))
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        if (password != null) process.StandardInput.WriteLine(password);
        // Closing the input lets a command that does read without a password meet the end of input
        // instead of waiting for the time limit.
        process.StandardInput.Close();
        // Both streams are read while the process runs; a full pipe would block it, and the wait
        // below would then time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the command did not end");
        // The prompt is removed only where a password was typed. With null it stays, so a command
        // that asks too early fails the comparison.
        var shown = password == null ? error.Result : error.Result.Replace("Wachtwoord (minstens 8 tekens): ", "").Replace("Nieuw wachtwoord (minstens 8 tekens): ", "");
        return (process.ExitCode, output.Result.Trim(), shown.Trim());
    }

    private static async Task LogInAsync(IPage page, string password)
    {
        // On a page the server redirected to, the form is already there and leads back to the
        // address first asked for; elsewhere the login page is opened.
        if (!page.Url.Contains("ReturnUrl")) await page.GotoAsync("/");
        await page.GetByLabel("Gebruikersnaam").FillAsync("juf.an");
        await page.GetByLabel("Wachtwoord").FillAsync(password);
        await page.GetByRole(AriaRole.Button, new() { Name = "Aanmelden" }).ClickAsync();
        await Assertions.Expect(page).ToHaveURLAsync(new Regex("/klassen$"));
    }
}
