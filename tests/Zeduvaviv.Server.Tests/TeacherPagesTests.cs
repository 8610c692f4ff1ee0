/*
 * Drives the teacher's pages in headless Chromium against a server started for the test, and
 * compares what they show with what the server stores. The usual path is: start a server, let
 * SchoolSetUp make a teacher, class and children, add results or pairings, log in as juf.an, act
 * on a page, then check through AdminAsync, DbAsync or a client holding a child's token. Results
 * come from Autoplay, which plays real games, or from a game posted straight to the API. The
 * theories repeat this per database; the facts use SQLite.
 */
using Microsoft.EntityFrameworkCore;
using System.Text.RegularExpressions;
using Microsoft.Playwright;
using Zeduvaviv.Server.Tests.Fixtures;

namespace Zeduvaviv.Server.Tests;

/// <summary>The teacher's pages in headless Chromium, after the real program played a few games.</summary>
[Collection("App")]
public sealed class TeacherPagesTests
{
    /// <summary>
    /// Follows results from the program to the class page, the child's page and the CSV, then
    /// withdraws the token that brought them in.
    /// </summary>
    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task TheTeacherLogsInSeesTheClassAndAChildsFiguresAfterAFewAutoplays(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        // Three games give three results for Lotte; the 3 returns in the wait below, on both pages
        // and in the last check.
        Autoplay(server, school.LotteToken, ("DeTijdTikt", "0.3"), ("Robots", "0.2"), ("Letterverslinder", "0"));
        // The pages are opened only once the results are in, otherwise the counts below could
        // still be lower.
        await server.WaitForResultsAsync(3);
        // The program also synchronised Lotte's progress there when she became the player.
        await server.WaitForDocumentAsync(school.LotteId, "\"userSettings\"");

        await using var browser = await Browser.StartAsync(server.Address);
        var page = browser.Page;
        await page.GotoAsync("/");
        await browser.ShotAsync("login");
        await page.GetByLabel("Gebruikersnaam").FillAsync("juf.an");
        await page.GetByLabel("Wachtwoord").FillAsync(SchoolSetUp.Password);
        await page.GetByRole(AriaRole.Button, new() { Name = "Aanmelden" }).ClickAsync();
        await Assertions.Expect(page).ToHaveURLAsync(new Regex("/klassen$"));
        await browser.ShotAsync("classes");

        await page.GetByRole(AriaRole.Link, new() { Name = "1A" }).ClickAsync();
        var lotte = page.Locator("#children tr", new() { HasText = "Lotte" });
        // Nth counts from zero, so this is the second cell of the row. Lotte's 3 beside Daan's 0
        // shows that games are counted per child and not per class.
        await Assertions.Expect(lotte.Locator("td").Nth(1)).ToHaveTextAsync("3");
        await Assertions.Expect(page.Locator("#children tr", new() { HasText = "Daan" }).Locator("td").Nth(1)).ToHaveTextAsync("0");
        await browser.ShotAsync("class");

        await lotte.GetByRole(AriaRole.Link).ClickAsync();
        await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("Lotte");
        await Assertions.Expect(page.Locator("#figures .figure").First).ToContainTextAsync("3");
        // More than one row is asked for, so that a heading row by itself does not pass.
        Assert.True(await page.Locator("#categories tr").CountAsync() > 1);
        Assert.Equal(2, await page.Locator("svg.plot").CountAsync());
        await browser.ShotAsync("child");

        // Requests through page.APIRequest share the browser's cookies, so this download is made
        // as the logged-in teacher.
        var csv = await page.APIRequest.GetAsync($"/kind/{school.LotteId}/antwoorden.csv");
        // The text after the last line end is empty; left in, it would fail the check that each
        // line starts with the child's name.
        var lines = (await csv.TextAsync()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        // The byte order mark is part of what is expected, in front of the first column name.
        Assert.StartsWith("\uFEFFkind;spel;", lines[0]);
        Assert.All(lines.Skip(1), l => Assert.StartsWith("Lotte;", l));

        // A lost computer: the teacher withdraws Lotte's token there, once ticked; it is refused from then on.
        await page.GotoAsync($"/klas/{school.ClassId}");
        var row = page.Locator("#tokens tr", new() { HasText = "Lotte" });
        // This click comes without the tick and must leave the token alone. The request below
        // repeats it without the browser, so the server's own check is tried too.
        await row.GetByRole(AriaRole.Button, new() { Name = "Intrekken" }).ClickAsync();
        // The form carries the row's token and a valid antiforgery token, so the missing
        // confirmation is the only thing wrong with it.
        var unconfirmed = await page.APIRequest.PostAsync($"/klas/{school.ClassId}?handler=Withdraw", new()
        {
            Form = page.APIRequest.CreateFormData().Set("token", (await row.Locator("input[name=token]").GetAttributeAsync("value"))!)
                .Set("__RequestVerificationToken", (await row.Locator("input[name=__RequestVerificationToken]").GetAttributeAsync("value"))!),
        });
        // An unconfirmed request still answers with success, so the status proves nothing about
        // the token; the calls below do.
        Assert.True(unconfirmed.Ok);
        using var lost = server.Client(school.LotteToken);
        // Any answer but 401 shows that the token is still accepted, whatever else the server says
        // to this request.
        Assert.NotEqual(System.Net.HttpStatusCode.Unauthorized, (await lost.GetAsync("api/Sync")).StatusCode);
        await Assertions.Expect(row).ToHaveCountAsync(1);
        await row.GetByLabel("Ja, intrekken").CheckAsync();
        await row.GetByRole(AriaRole.Button, new() { Name = "Intrekken" }).ClickAsync();
        // Expect waits until the row is gone, so the request that must be refused is not sent
        // before the withdrawal has finished.
        await Assertions.Expect(page.Locator("#tokens tr", new() { HasText = "Lotte" })).ToHaveCountAsync(0);
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await lost.GetAsync("api/Sync")).StatusCode);
        // Withdrawing takes away the token only: the three results stay.
        Assert.Equal(3, (await server.ResultsAsync()).Count);
    }

    /// <summary>
    /// Covers three kinds of refusal: no or wrong login, another teacher's data, and a form posted
    /// without the page's antiforgery token.
    /// </summary>
    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task AWrongPasswordAFormFromElsewhereAndAnotherTeachersClassGetNothing(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        // A second teacher with class 2B gives juf.an something that exists but is not hers.
        var other = await SchoolSetUp.MakeAsync(server, "meester.jan", "2B");
        await using var browser = await Browser.StartAsync(server.Address);
        var page = browser.Page;

        await page.GotoAsync("/klassen");
        await Assertions.Expect(page).ToHaveURLAsync(new Regex("/\\?ReturnUrl="));
        await page.GetByLabel("Gebruikersnaam").FillAsync("juf.an");
        await page.GetByLabel("Wachtwoord").FillAsync("not the password");
        await page.GetByRole(AriaRole.Button, new() { Name = "Aanmelden" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Alert)).ToHaveTextAsync("Gebruikersnaam of wachtwoord klopt niet.");
        await browser.ShotAsync("login-failed");

        // Only the password is filled in again, so this login also relies on the page keeping the
        // user name after a failed attempt.
        await page.GetByLabel("Wachtwoord").FillAsync(SchoolSetUp.Password);
        await page.GetByRole(AriaRole.Button, new() { Name = "Aanmelden" }).ClickAsync();
        await Assertions.Expect(page).ToHaveURLAsync(new Regex("/klassen$"));
        Assert.Equal(0, await page.GetByRole(AriaRole.Link, new() { Name = "2B" }).CountAsync());
        // These requests carry juf.an's valid session, so the 404 comes from whose class or child
        // it is and not from a missing login.
        Assert.Equal(404, (await page.APIRequest.GetAsync($"/klas/{other.ClassId}")).Status);
        Assert.Equal(404, (await page.APIRequest.GetAsync($"/kind/{other.DaanId}")).Status);
        Assert.Equal(404, (await page.APIRequest.GetAsync($"/klas/{other.ClassId}/antwoorden.csv")).Status);

        // The teacher's own cookie, but a form without the page's antiforgery token: refused.
        var forged = await page.APIRequest.PostAsync($"/kind/{school.DaanId}?handler=Delete",
            new() { Form = page.APIRequest.CreateFormData().Set("confirm", "yes") });
        // The confirmation was sent along, which leaves the missing antiforgery token as the
        // reason for the 400. The next line checks that Daan is still there.
        Assert.Equal(400, forged.Status);
        Assert.NotNull(await server.AdminAsync(a => a.ChildAsync(school.TeacherId, school.DaanId)));
    }

    /// <summary>
    /// Keeps two sessions of one teacher open, changes the password in one of them and checks which
    /// session and which password still count.
    /// </summary>
    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task ATeacherChangesTheirPasswordAndTheirOtherSessionsEnd(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        await SchoolSetUp.MakeAsync(server);
        await using var browser = await Browser.StartAsync(server.Address);
        var page = browser.Page;
        // This page has a login of its own, apart from the first page's; that is why both log in
        // below.
        var staffRoom = await browser.OtherComputerAsync();
        await LogInAsync(page, SchoolSetUp.Password);
        await LogInAsync(staffRoom, SchoolSetUp.Password);

        await page.GetByRole(AriaRole.Link, new() { Name = "Wachtwoord wijzigen" }).ClickAsync();
        const string renewed = "een nieuw wachtwoord";
        // Each case breaks one rule and keeps the other, so its message can only come from that
        // rule. The right password in the second case gets past the first check.
        foreach (var (old, fresh, again, error) in new[]
                 {
                     ("not the password", renewed, renewed, "Het huidige wachtwoord klopt niet."),
                     (SchoolSetUp.Password, renewed, "een ander wachtwoord", "De twee nieuwe wachtwoorden zijn niet gelijk."),
                 })
        {
            await ChangeAsync(page, old, fresh, again);
            await Assertions.Expect(page.GetByRole(AriaRole.Alert)).ToHaveTextAsync(error);
        }
        // This succeeds only if the refused attempts left the old password in force.
        await ChangeAsync(page, SchoolSetUp.Password, renewed, renewed);
        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToContainTextAsync("Je wachtwoord is gewijzigd.");
        await browser.ShotAsync("password-changed");

        // This session goes on; the one in the staff room ends; only the new password logs in.
        await page.GotoAsync("/klassen");
        await Assertions.Expect(page).ToHaveURLAsync(new Regex("/klassen$"));
        await staffRoom.GotoAsync("/klassen");
        await Assertions.Expect(staffRoom).ToHaveURLAsync(new Regex("/\\?ReturnUrl="));
        // The redirect left this page on the login form, so LogInAsync stays there. The attempt
        // must fail, hence no wait for the class list.
        await LogInAsync(staffRoom, SchoolSetUp.Password, expectClasses: false);
        await Assertions.Expect(staffRoom.GetByRole(AriaRole.Alert)).ToHaveTextAsync("Gebruikersnaam of wachtwoord klopt niet.");
        await LogInAsync(staffRoom, renewed);

        // A form from elsewhere, with the teacher's cookie but no antiforgery token, changes nothing.
        var forged = await page.APIRequest.PostAsync("/wachtwoord", new()
        {
            Form = page.APIRequest.CreateFormData().Set("oldPassword", renewed).Set("newPassword", "overgenomen!").Set("repeated", "overgenomen!"),
        });
        // The old password in the form is right and the new ones are equal, so only the missing
        // antiforgery token can cause the 400. The next line shows that the password did not
        // change.
        Assert.Equal(400, forged.Status);
        Assert.NotNull(await server.AdminAsync(a => a.CheckPasswordAsync("juf.an", renewed)));
    }

    /// <summary>
    /// Pairs two computers, one of them twice, and checks how the page lists their tokens, that
    /// withdrawing one pairing spares the other, and that a second "lotte" is refused.
    /// </summary>
    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task TheClassPageSaysWhatEachTokenIsForAndRefusesANameThatDiffersOnlyInCase(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        var computerToken = await server.AdminAsync(a => a.AddComputerTokenAsync(school.TeacherId, school.ClassId, "computer bij het raam"));
        // Two computers paired, the first one twice: one token per child for each.
        string[] folders = [ProgramOnServer.SetUpFolder(server, computerToken!), ProgramOnServer.SetUpFolder(server, computerToken!)];
        string[] kept = [];
        try
        {
            // The first folder is paired again last, which replaces its earlier tokens. That
            // leaves two folders times two children, so four paired tokens and not six.
            foreach (var folder in new[] { folders[0], folders[1], folders[0] })
            {
                var code = await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, school.ClassId));
                Assert.Equal(0, Zeduvaviv.Launcher.Run(["--pair", code!, "--data-dir", folder], new StringWriter(), new StringWriter()));
            }
            // Daan's token is read from both folders before they are deleted, at the same index as
            // its folder; the API checks further down need them.
            kept = [.. folders.Select(f => Qor.Progress.SchoolPlayerTokens.Load(f).TokenFor("daan")!)];
        }
        finally
        {
            foreach (var folder in folders) Directory.Delete(folder, true);
        }

        await using var browser = await Browser.StartAsync(server.Address);
        var page = browser.Page;
        await LogInAsync(page, SchoolSetUp.Password);
        await page.GotoAsync($"/klas/{school.ClassId}");
        // Reads a table as text: the heading row is skipped and the first three cells of each row
        // are kept. The date is the second cell in #pairings and the third in #tokens.
        async Task<List<string[]>> RowsAsync(string table)
        {
            var rows = new List<string[]>();
            foreach (var row in (await page.Locator(table + " tr").AllAsync()).Skip(1))
                rows.Add([.. (await row.Locator("td").AllInnerTextsAsync()).Take(3)]);
            return rows;
        }
        // One line per computer's pairing, however many children it holds; the one paired twice once.
        var pairings = await RowsAsync("#pairings");
        // Both pairings were made on this one machine, so the two rows carry the same computer
        // name. A third row would mean that pairing again had added instead of replaced.
        Assert.Equal([(Qor.Progress.SchoolPairing.ComputerName, "2: Daan, Lotte"), (Qor.Progress.SchoolPairing.ComputerName, "2: Daan, Lotte")],
            pairings.Select(r => (r[0], r[2])));
        const string shown = "eigen sleutel, één keer getoond bij \"Kind toevoegen\" (resultsServiceToken op een computer van dit kind alleen)";
        var rows = await RowsAsync("#tokens");
        // The four paired tokens are absent here: this table holds the children's own tokens and
        // the computer's, while pairings have a table of their own.
        Assert.Equal([("Daan", shown), ("Lotte", shown), ("computer", "computer bij het raam: resultaten van deze computer (resultsServiceToken)")],
            rows.Select(r => (r[0], r[1])));
        // The page shows whole minutes, so the minute before also counts: a token made at 10:04:59
        // and checked at 10:05:01 reads 10:04 and passes.
        var now = DateTime.Now;
        Assert.All(rows.Select(r => r[2]).Concat(pairings.Select(r => r[1])), when => Assert.True(
            (when == now.ToString("d MMM yyyy HH:mm", Reports.Plots.Dutch)) || when == now.AddMinutes(-1).ToString("d MMM yyyy HH:mm", Reports.Plots.Dutch), when));

        await browser.ShotAsync("class-pairings");

        // A lost computer: one "Intrekken" withdraws all its children, once the teacher confirms; the other computer plays on.
        var firstOnPage = page.Locator("#pairings tr").Nth(1);
        // The value is taken from the row before anything is withdrawn, to post the same request
        // without its confirmation.
        var lost = await firstOnPage.Locator("input[name=token]").GetAttributeAsync("value");
        // Pairings of one computer name stand in the order made: the second folder's, then the first's paired again.
        const int lostFolder = 1;
        var unconfirmed = await page.APIRequest.PostAsync($"/klas/{school.ClassId}?handler=WithdrawPairing", new()
        {
            Form = page.APIRequest.CreateFormData().Set("token", lost!).Set("__RequestVerificationToken",
                (await page.Locator("#pairings input[name=__RequestVerificationToken]").First.GetAttributeAsync("value"))!),
        });
        // As with a single token, success here does not mean that something was withdrawn; the
        // count of four on the next line shows nothing was.
        Assert.True(unconfirmed.Ok);
        Assert.Equal(4, (await server.AdminAsync(a => a.TokensAsync(school.TeacherId, school.ClassId))).Count(t => t.IsPaired));
        await firstOnPage.GetByLabel("Ja, alle 2 intrekken").CheckAsync();
        await firstOnPage.GetByRole(AriaRole.Button, new() { Name = "Intrekken" }).ClickAsync();
        // Two rows are the heading and the one pairing that is left.
        await Assertions.Expect(page.Locator("#pairings tr")).ToHaveCountAsync(2);
        // One token each for Daan and Lotte remains, so the withdrawal took both children of one
        // computer and none of the other.
        Assert.Equal(["Daan", "Lotte"], (await server.AdminAsync(a => a.TokensAsync(school.TeacherId, school.ClassId))).Where(t => t.IsPaired).Select(t => t.Child));
        // With lostFolder 1 this is the second folder's token, which must now be refused; 1 - 1 =
        // 0 picks the first folder's, which must still work.
        using (var gone = server.Client(kept[lostFolder])) Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await gone.GetAsync("api/Sync")).StatusCode);
        using (var other = server.Client(kept[1 - lostFolder])) Assert.NotEqual(System.Net.HttpStatusCode.Unauthorized, (await other.GetAsync("api/Sync")).StatusCode);
        await browser.ShotAsync("class-tokens");

        // Told apart on the server by case alone, the two would be one player on every computer.
        await page.GetByLabel("naam van het kind").FillAsync("lotte");
        await page.GetByRole(AriaRole.Button, new() { Name = "Kind toevoegen" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Alert)).ToHaveTextAsync(
            "Het kind is niet toegevoegd: de klas heeft al een kind met de naam Lotte; geef het tweede een letter erbij, zoals Lotte V.");
        // Two children as before: the refused name was not stored.
        Assert.Equal(2, (await server.AdminAsync(a => a.ChildrenAsync(school.TeacherId, school.ClassId))).Count);
    }

    /// <summary>
    /// Tries names that clash within the class, names that do not, and a clashing pair that is
    /// already stored.
    /// </summary>
    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task AChildsNameThatAComputerWouldTakeForAnotherInTheClassIsRefusedAndNothingIsStored(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        await using var browser = await Browser.StartAsync(server.Address);
        var page = browser.Page;
        await LogInAsync(page, SchoolSetUp.Password);
        await page.GotoAsync($"/klas/{school.ClassId}");
        // Spaces around the name and capitals make no difference: both inputs are refused as
        // Lotte, and the message gives the name as it is stored.
        foreach (var typed in new[] { "  LOTTE ", "Lotte" })
        {
            await page.GetByLabel("naam van het kind").FillAsync(typed);
            await page.GetByRole(AriaRole.Button, new() { Name = "Kind toevoegen" }).ClickAsync();
            await Assertions.Expect(page.GetByRole(AriaRole.Alert)).ToHaveTextAsync(
                "Het kind is niet toegevoegd: de klas heeft al een kind met de naam Lotte; geef het tweede een letter erbij, zoals Lotte V.");
        }
        await browser.ShotAsync("class-namesake");
        // A namesake in another class, or a name that only starts the same, is a child of its own.
        await page.GetByLabel("naam van het kind").FillAsync("Lotte V.");
        await page.GetByRole(AriaRole.Button, new() { Name = "Kind toevoegen" }).ClickAsync();
        // The status with the new child's key shows that the name was accepted; a clash would have
        // given an alert.
        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToContainTextAsync("Sleutel van Lotte V.");
        var otherClass = await server.AdminAsync(a => a.AddClassAsync(school.TeacherId, "1B"));
        // The same name that class 1A refuses is accepted in 1B, so the comparison stays within
        // one class.
        Assert.NotNull(await server.AdminAsync(a => a.AddChildAsync(school.TeacherId, otherClass.Id, "lotte")));
        // The exact list shows that neither refused attempt left a child behind, and that the
        // "lotte" of 1B is not counted here.
        Assert.Equal(["Daan", "Lotte", "Lotte V."], (await server.AdminAsync(a => a.ChildrenAsync(school.TeacherId, school.ClassId))).Select(c => c.Name));

        // A pair kept from before such names were refused is named on the class page, with what to do.
        await server.DbAsync(async db =>
        {
            // The child is written straight to the database because the page refuses this name, as
            // shown above.
            db.Children.Add(new Zeduvaviv.Server.Storage.Child { ClassId = school.ClassId, Name = "lotte" });
            return await db.SaveChangesAsync();
        });
        await page.GotoAsync($"/klas/{school.ClassId}");
        await Assertions.Expect(page.Locator(".namesakes")).ToHaveTextAsync(
            "Lotte en lotte zijn voor een computer dezelfde naam: koppelen gaat niet tot er één een andere naam heeft. Geef er één een letter erbij bij \"Naam wijzigen\" op de pagina van het kind, zoals Lotte V.");
        await browser.ShotAsync("class-namesakes-kept");
    }

    /// <summary>
    /// Renames a child that has a result, and checks clashes in capitals and accents, the message
    /// after a rename, and that the result stays with the child.
    /// </summary>
    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task ARenamedChildKeepsItsResultsAndANameTheClassWouldMixUpIsRefused(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        // One result is posted with Lotte's token, so the 1 found after the rename must be this
        // game, still tied to the same child.
        using (var http = server.Client(school.LotteToken))
            Assert.True((await ResultsTests.Post(http, "api/Game",
                """{"startTime":"2026-09-01T09:00:00+02:00","gameName":"robots","level":"1.1.a","trajectory":2,"stars":2,"freePlay":false,"endTime":"2026-09-01T09:05:00+02:00","answers":[{"question":"kip","answer":"kip","flashTime":4,"reactionTime":900,"hintEar":false,"hintMachine":false,"answerOptions":["kip","dak"]}]}""", "k1")).IsSuccessStatusCode);
        // Kept from before the rule: differs from Lotte by its accent only.
        await server.DbAsync(db => Microsoft.EntityFrameworkCore.RelationalDatabaseFacadeExtensions.ExecuteSqlInterpolatedAsync(db.Database,
            $"""INSERT INTO "Children" ("ClassId", "Name") VALUES ({school.ClassId}, {"Lötte"})"""));
        await using var browser = await Browser.StartAsync(server.Address);
        var page = browser.Page;
        await LogInAsync(page, SchoolSetUp.Password);
        await page.GotoAsync($"/klas/{school.ClassId}");
        // An accent alone brings a milder warning than a difference in capitals: this text does
        // not say that pairing is impossible.
        await Assertions.Expect(page.Locator(".namesakes")).ToHaveTextAsync(
            "Lotte en Lötte lijken voor de kinderen te veel op elkaar. Geef er één een letter erbij bij \"Naam wijzigen\" op de pagina van het kind, zoals Lotte V.");

        // Child pages are addressed by id, so this address stays right after the rename.
        await page.GotoAsync($"/kind/{school.LotteId}");
        // The course category is named as the course shows it, not by its position alone.
        await Assertions.Expect(page.Locator("#categories td[data-label=Categorie]")).ToHaveTextAsync("1.1.a Wat hoor je vooraan?");
        // Works on the child's page that is already open and does not navigate; the form must
        // still be there after a refusal for the next round to work.
        async Task RenameAsync(string typed)
        {
            await page.GetByLabel("nieuwe naam").FillAsync(typed);
            await page.GetByRole(AriaRole.Button, new() { Name = "Naam wijzigen" }).ClickAsync();
        }
        // The child's own name does not count as a clash: for "lotte" the message names Lötte and
        // not Lotte. So accents are ignored as well as capitals, and the space after "Lötte " is
        // dropped.
        foreach (var (typed, taken) in new[] { (" DAAN", "Daan"), ("lotte", "Lötte"), ("Lötte ", "Lötte") })
        {
            await RenameAsync(typed);
            await Assertions.Expect(page.GetByRole(AriaRole.Alert)).ToHaveTextAsync(
                $"De naam is niet gewijzigd: de klas heeft al een kind met de naam {taken}; geef het tweede een letter erbij, zoals {taken} V.");
        }
        // A letter after the name is enough to tell it from Lötte, just as the refusals advise.
        await RenameAsync("Lotte V.");
        await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("Lotte V.");
        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToContainTextAsync(
            "Lotte heet nu Lotte V.: de resultaten en vorderingen blijven bij het kind. Op een gekoppelde computer staat het kind nog als Lotte tot die computer opnieuw gekoppeld wordt");
        // The number and its label are separate pieces without a space between them, which gives
        // "1spelletjes" as the text.
        await Assertions.Expect(page.Locator("#figures .figure").First).ToHaveTextAsync("1spelletjes");
        await browser.ShotAsync("child-renamed");

        // Another teacher's children are not found, and the form needs its antiforgery token: neither changes a name.
        var stranger = await server.AdminAsync(a => a.AddTeacherAsync("meester.bo", SchoolSetUp.Password));
        // Null is the answer for a child that is not this teacher's, although the id exists.
        Assert.Null(await server.AdminAsync(a => a.RenameChildAsync(stranger.Id, school.LotteId, "Kwaad")));
        var forged = await page.APIRequest.PostAsync($"/kind/{school.LotteId}?handler=Rename", new() { Form = page.APIRequest.CreateFormData().Set("name", "Kwaad") });
        // This request has the right teacher's session, so here it is the missing antiforgery
        // token that is refused.
        Assert.Equal(400, forged.Status);

        await page.GotoAsync($"/klas/{school.ClassId}");
        // With Lotte V. and Lötte no pair is alike any more, so the warning must be gone from the
        // class page.
        await Assertions.Expect(page.Locator(".namesakes")).ToHaveCountAsync(0);
        await Assertions.Expect(page.Locator("#children tr", new() { HasText = "Lotte V." }).Locator("td").Nth(1)).ToHaveTextAsync("1");
        // No "Kwaad" appears, so both foreign attempts changed nothing. The order of the list is
        // part of the check.
        Assert.Equal(["Daan", "Lötte", "Lotte V."], (await server.AdminAsync(a => a.ChildrenAsync(school.TeacherId, school.ClassId))).Select(c => c.Name));
    }

    /// <summary>
    /// Fills two classes of one teacher with the same kinds of data, deletes one through the page
    /// and compares what is left, table by table.
    /// </summary>
    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task AClassDeletedAtTheEndOfTheYearTakesEverythingOfItAndLeavesTheOtherClass(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        // The class that stays belongs to the same teacher, so a deletion that went by teacher
        // instead of by class would show.
        var other = await server.AdminAsync(a => a.AddClassAsync(school.TeacherId, "2A"));
        var mo = (await server.AdminAsync(a => a.AddChildAsync(school.TeacherId, other.Id, "Mo")))!.Value;
        await server.AdminAsync(a => a.AddComputerTokenAsync(school.TeacherId, school.ClassId, "leeshoek"));
        // The code is not used, so there is still a pairing code for the deletion to remove.
        await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, school.ClassId));
        const string game = """{"startTime":"2026-09-01T09:00:00+02:00","gameName":"robots","level":"1.1.a","trajectory":2,"stars":2,"freePlay":false,"endTime":"2026-09-01T09:05:00+02:00","answers":[]}""";
        // Lotte and Mo each get one game and one progress document, so after the deletion one of
        // each must be left, and it must be Mo's.
        foreach (var (token, key, child) in new[] { (school.LotteToken, "k1", school.LotteId), (mo.Token, "k2", mo.Child.Id) })
        {
            using var http = server.Client(token);
            Assert.True((await ResultsTests.Post(http, "api/Game", game, key)).IsSuccessStatusCode);
            await server.DbAsync(db =>
            {
                // The document goes straight into the database, as its content does not matter
                // here, only whose it is.
                db.ProgressDocuments.Add(new Zeduvaviv.Server.Storage.ProgressDocument { ChildId = child, Json = "{}", UpdatedUtc = DateTime.UtcNow, Version = 1 });
                return db.SaveChangesAsync();
            });
        }
        await using var browser = await Browser.StartAsync(server.Address);
        var page = browser.Page;
        await LogInAsync(page, SchoolSetUp.Password);
        await page.GotoAsync($"/klas/{school.ClassId}");
        // The box names the class, so ticking it by this label also checks that the page is about
        // 1A.
        await page.GetByLabel("Ja, klas 1A met alles verwijderen").CheckAsync();
        await browser.ShotAsync("class-delete");
        await page.GetByRole(AriaRole.Button, new() { Name = "Klas verwijderen" }).ClickAsync();
        // The browser ends on the class list once the deletion is done, so the tables below are
        // read after it.
        await Assertions.Expect(page).ToHaveURLAsync(new Regex("/klassen$"));
        await Assertions.Expect(page.GetByRole(AriaRole.Link, new() { Name = "1A" })).ToHaveCountAsync(0);
        await Assertions.Expect(page.GetByRole(AriaRole.Link, new() { Name = "2A" })).ToHaveCountAsync(1);

        // Names or ids are read where they tell whose row is left, plain counts elsewhere.
        // Distinct makes the tokens a question of which classes still have any, not how many.
        var left = await server.DbAsync(async db => (
            Children: await db.Children.Select(c => c.Name).ToListAsync(),
            Results: await db.Results.Select(r => r.ClassId).ToListAsync(),
            Summaries: await db.ResultSummaries.CountAsync(),
            Tokens: await db.Tokens.Select(t => t.ClassId).Distinct().ToListAsync(),
            Codes: await db.PairingCodes.CountAsync(),
            Documents: await db.ProgressDocuments.Select(d => d.ChildId).ToListAsync(),
            Classes: await db.Classes.Select(c => c.Name).ToListAsync()));
        Assert.Equal(["Mo"], left.Children);
        Assert.Equal([other.Id], left.Results);
        // Two games were posted and one summary is left, so the summary of the deleted class went
        // with its results.
        Assert.Equal(1, left.Summaries);
        Assert.Equal([other.Id], left.Tokens);
        // The only code was made for 1A, so none may remain.
        Assert.Equal(0, left.Codes);
        Assert.Equal([mo.Child.Id], left.Documents);
        Assert.Equal(["2A"], left.Classes);
        using var lotte = server.Client(school.LotteToken);
        // The key k3 was not used before, so the 401 is about the token that went with the class
        // and not about a repeated game.
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await ResultsTests.Post(lotte, "api/Game", game, "k3")).StatusCode);
    }

    /// <summary>
    /// Opens the class list, the class and the child at a width of 390 and measures the boxes of
    /// tables and cells inside the browser.
    /// </summary>
    [Fact]
    public async Task OnAPhoneEveryPageFitsItsWidthAndEachTableStaysInsideItsCard()
    {
        await using var server = await RunningServer.StartAsync(Database.Sqlite);
        var school = await SchoolSetUp.MakeAsync(server);
        Autoplay(server, school.LotteToken, ("Robots", "0.3"));
        await server.WaitForResultsAsync(1);
        // The long name makes a wide cell, which gives the width checks below something to catch.
        await server.AdminAsync(a => a.AddComputerTokenAsync(school.TeacherId, school.ClassId, "computer bij het raam in de leeshoek"));
        // Pairing puts a row on the class page. The folder can go straight after, because the page
        // shows what the server recorded.
        var paired = ProgramOnServer.SetUpFolder(server, school.LotteToken);
        try
        {
            var code = await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, school.ClassId));
            Assert.Equal(0, Zeduvaviv.Launcher.Run(["--pair", code!, "--data-dir", paired], new StringWriter(), new StringWriter()));
        }
        finally { Directory.Delete(paired, true); }

        await using var browser = await Browser.StartAsync(server.Address, width: 390);
        var page = browser.Page;
        await LogInAsync(page, SchoolSetUp.Password);
        foreach (var (path, shot) in new[] { ("/klassen", "phone-classes"), ($"/klas/{school.ClassId}", "phone-class"), ($"/kind/{school.LotteId}", "phone-child") })
        {
            await page.GotoAsync(path);
            // Without this, a page that had lost its tables would pass both box checks below with
            // empty lists.
            Assert.True(await page.Locator("table").CountAsync() > 0, path);
            // scrollWidth grows past the window as soon as something sticks out to the right, so
            // exactly 390 means that the page does not scroll sideways.
            Assert.Equal(390, await page.EvaluateAsync<int>("document.documentElement.scrollWidth"));
            // Each table's box ends inside its card; a wide one scrolls there, not the page.
            var outside = await page.EvaluateAsync<string[]>("""
                [...document.querySelectorAll('table')].filter(t => {
                  const card = t.closest('section.card').getBoundingClientRect(), box = t.getBoundingClientRect();
                  return box.left < card.left || box.right > card.right;
                }).map(t => t.id || t.rows[0].innerText)
                """);
            // On failure the message gives the page and the tables concerned, by id or else by the
            // text of their first row.
            Assert.True(outside.Length == 0, $"{path}: {string.Join(", ", outside)}");
            // The children's and the categories' rows are stacked: every value shows without a swipe.
            var hidden = await page.EvaluateAsync<string[]>("""
                [...document.querySelectorAll('table.stack td')].filter(td => {
                  const card = td.closest('section.card').getBoundingClientRect(), box = td.getBoundingClientRect();
                  return box.width == 0 || box.left < card.left || box.right > card.right;
                }).map(td => td.innerText)
                """);
            // A cell counts as hidden when it has no width or passes the card's left or right
            // edge; the message lists the text of such cells.
            Assert.True(hidden.Length == 0, $"{path}: {string.Join(", ", hidden)}");
            // The class and child pages must have a stacked table, so that the cell check had
            // something to measure; the class list has none.
            Assert.Equal(path != "/klassen", await page.Locator("table.stack").CountAsync() > 0);
            await browser.ShotAsync(shot);
        }
    }

    /// <summary>
    /// Restarts the server on the same folder while the browser stays open, and checks that the
    /// session still counts and that the key files are encrypted.
    /// </summary>
    [Fact]
    public async Task ATeachersSessionOutlivesARestartOnTheSameDataFolderWhoseKeysAreSealed()
    {
        // The folder is made here and handed to both servers, so it outlives the first one; the
        // finally block removes it.
        var folder = Directory.CreateTempSubdirectory("zeduvaviv-keys-").FullName;
        try
        {
            // Declared outside the first server's block, because the browser and its cookies must
            // live on after that server has stopped.
            Browser browser;
            // The block ends by disposing the server, so the first one has let go of the folder
            // before the second starts on it.
            await using (var server = await RunningServer.StartAsync(Database.Sqlite, folder))
            {
                await SchoolSetUp.MakeAsync(server);
                browser = await Browser.StartAsync(server.Address);
                await LogInAsync(browser.Page, SchoolSetUp.Password);
            }
            await using (browser)
            await using (var server = await RunningServer.StartAsync(Database.Sqlite, folder))
            {
                // The full address is built from the second server's, since the browser was
                // started with the first one's. Cookies are not tied to a port, so the session
                // goes along.
                await browser.Page.GotoAsync(new Uri(server.Address, "/klassen").ToString());
                // Nobody logged in again: reaching the class list means that the second server
                // could read a cookie made by the first.
                await Assertions.Expect(browser.Page).ToHaveURLAsync(new Regex("/klassen$"));
            }
            var keys = Directory.GetFiles(Path.Combine(folder, Security.SealedKeys.FolderName), "*.xml");
            // Needed before the next line, as Assert.All passes on an empty list.
            Assert.NotEmpty(keys);
            // EncryptedData is the element XML Encryption puts in place of the content it
            // encrypts.
            Assert.All(keys, k => Assert.Contains("EncryptedData", File.ReadAllText(k)));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Logs in as juf.an. With expectClasses false it returns right after the click, for an attempt
    /// that must fail, and the caller checks the message.
    /// </summary>
    private static async Task LogInAsync(IPage page, string password, bool expectClasses = true)
    {
        // On the form reached by a redirect nothing is opened, so the address to return to is
        // kept; from any other page the login page is loaded first.
        if (!page.Url.Contains("ReturnUrl")) await page.GotoAsync("/");
        await page.GetByLabel("Gebruikersnaam").FillAsync("juf.an");
        await page.GetByLabel("Wachtwoord").FillAsync(password);
        await page.GetByRole(AriaRole.Button, new() { Name = "Aanmelden" }).ClickAsync();
        if (expectClasses) await Assertions.Expect(page).ToHaveURLAsync(new Regex("/klassen$"));
    }

    /// <summary>
    /// Fills and sends the form on the open page without going to it. The caller must be on that
    /// page already, and a refusal has to leave it there for the next attempt.
    /// </summary>
    private static async Task ChangeAsync(IPage page, string old, string fresh, string again)
    {
        await page.GetByLabel("Huidig wachtwoord").FillAsync(old);
        // Labels match on part of their text by default; without Exact this would also find "Nieuw
        // wachtwoord nog eens", and Playwright refuses to fill when two fields match.
        await page.GetByLabel("Nieuw wachtwoord", new() { Exact = true }).FillAsync(fresh);
        await page.GetByLabel("Nieuw wachtwoord nog eens").FillAsync(again);
        await page.GetByRole(AriaRole.Button, new() { Name = "Wachtwoord wijzigen" }).ClickAsync();
    }

    /// <summary>The real program, headless, plays each game to its end on a data folder set up for the server.</summary>
    internal static void Autoplay(RunningServer server, string token, params (string Game, string Wrong)[] games)
    {
        // One folder serves all games of a call, played one after the other as the same player,
        // and is deleted even when a game fails.
        var folder = ProgramOnServer.SetUpFolder(server, token);
        try
        {
            foreach (var (game, wrong) in games)
            {
                var output = new StringWriter();
                // Runs inside the test process and returns the exit code. The fixed seed goes with
                // every game, and only the standard output is kept.
                var code = Zeduvaviv.Launcher.Run(["--autoplay", game, "--packet", "1", "--wrong", wrong, "--player", "lotte", "--seed", "7", "--data-dir", folder], output, new StringWriter());
                // The program's output becomes the failure message, as its folder is gone by the
                // time the test is reported.
                Assert.True(code == 0, output.ToString());
            }
        }
        finally { Directory.Delete(folder, true); }
    }
}
