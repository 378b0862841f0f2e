/*
 * Drives the operator console through Chromium and checks each result twice where it matters: on
 * the page, and in what the service then stores or serves. The browser is shared by the
 * collection, while each test starts its own ConsoleUnderTest with a service, a browser context
 * and a page, signed in unless asked otherwise. Page checks go through Playwright's Expect, which
 * retries until the page has caught up, so direct reads of the service come after such a check.
 * Locators are looked up again at each use and so outlive a page load.
 */
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Playwright;

namespace BusDash.Server.Tests.Console;

/// <summary>The operator console in a real browser: signed in and out, moderating, notifying, editing the configuration.</summary>
[Collection(ChromiumCollection.Name)]
public sealed partial class ConsoleBrowserTests(ChromiumFixture chromium)
{
    private IBrowser Browser => chromium.Browser;

    [Fact]
    public async Task The_operator_token_opens_a_session_that_sign_out_ends()
    {
        await using ConsoleUnderTest console = await ConsoleUnderTest.StartAsync(Browser);
        IPage page = console.Page;

        await Assertions.Expect(page.GetByRole(AriaRole.Heading, new() { Name = "Overview", Level = 1 })).ToBeVisibleAsync();
        // Single fails the test if the cookie is missing or set twice.
        BrowserContextCookiesResult session = (await console.Context.CookiesAsync()).Single(c => c.Name == "busdash-console");
        Assert.True(session.HttpOnly);
        Assert.Equal(SameSiteAttribute.Strict, session.SameSite);
        Assert.Equal("/console", session.Path);
        // Playwright reports -1 for a cookie without an expiry, one the browser drops when it
        // closes.
        Assert.Equal(-1, session.Expires);

        await page.GetByRole(AriaRole.Button, new() { Name = "Sign out" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Heading, new() { Name = "Sign in" })).ToBeVisibleAsync();
        // The old session id is gone on the server too: sent again, it opens nothing.
        await console.Context.AddCookiesAsync([new Microsoft.Playwright.Cookie { Name = session.Name, Value = session.Value, Domain = session.Domain, Path = session.Path }]);
        await page.GotoAsync(console.Url("/console/leaderboard"));
        // GotoAsync follows redirects, so page.Url is where the browser ended up: the sign-in
        // form, though the old cookie was put back.
        Assert.EndsWith("/console/sign-in", page.Url, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_wrong_token_and_a_players_token_are_refused_with_only_the_sign_in_form_shown()
    {
        await using ConsoleUnderTest console = await ConsoleUnderTest.StartAsync(Browser, signedIn: false);
        (_, string playerToken) = await console.PlayerAsync("Mallory", 100);

        // Both must get the same answer, so that the message does not tell a real player's token
        // from a made-up one.
        foreach (string token in new[] { "not-the-operator-token-at-all", playerToken })
        {
            await console.SignInAsync(token);
            await Assertions.Expect(console.Page.GetByRole(AriaRole.Alert)).ToHaveTextAsync("That is not the operator token.");
            // The absent menu shows that nothing of the console is drawn around the form.
            await Assertions.Expect(console.Page.GetByRole(AriaRole.Navigation)).ToHaveCountAsync(0);
            Assert.DoesNotContain(await console.Context.CookiesAsync(), c => c.Name == "busdash-console");
        }
        // A player's token in the header opens no page either.
        IAPIResponse page = await console.Context.APIRequest.GetAsync(console.Url("/console/leaderboard"), new() { Headers = new Dictionary<string, string> { ["Authorization"] = "Bearer " + playerToken }, MaxRedirects = 0 });
        // MaxRedirects = 0 keeps the 302 itself; otherwise the request would end at the sign-in
        // form with its status.
        Assert.Equal(302, page.Status);
        Assert.Equal("/console/sign-in", page.Headers["location"]);
    }

    [Fact]
    public async Task A_banned_players_score_leaves_the_board_after_the_ban_is_confirmed()
    {
        await using ConsoleUnderTest console = await ConsoleUnderTest.StartAsync(Browser);
        (_, string token) = await console.PlayerAsync("Honest", 900);
        await console.PlayerAsync("Cheater", 999_999);
        // Highest score first: 999,999 stands before 900. This also proves that the player was on
        // the board before the ban.
        Assert.Equal(["Cheater", "Honest"], await console.BoardNamesAsync(token));
        IPage page = console.Page;

        await page.GetByRole(AriaRole.Link, new() { Name = "Leaderboard" }).ClickAsync();
        // First is needed because a locator that matches several tables would fail when used. The
        // same locator serves again after the ban, when the page has been loaded anew.
        ILocator board = page.GetByRole(AriaRole.Table).First;
        await Assertions.Expect(board.GetByRole(AriaRole.Row, new() { Name = "Cheater" })).ToBeVisibleAsync();
        // The link only opens a page that asks for confirmation; the button on that page carries
        // out the ban.
        await page.GetByRole(AriaRole.Link, new() { Name = "Ban: Cheater" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Heading, new() { Name = "Ban Cheater" })).ToBeVisibleAsync();
        await page.GetByRole(AriaRole.Button, new() { Name = "Ban" }).ClickAsync();

        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToHaveTextAsync("Cheater is banned: their score has left the board.");
        await Assertions.Expect(board.GetByRole(AriaRole.Row, new() { Name = "Cheater" })).ToHaveCountAsync(0);
        await Assertions.Expect(board.GetByRole(AriaRole.Row, new() { Name = "Honest" })).ToContainTextAsync("1");
        // The board that players read must have changed too, not just the console's table.
        Assert.Equal(["Honest"], await console.BoardNamesAsync(token));
        await Assertions.Expect(page.GetByRole(AriaRole.Link, new() { Name = "Unban: Cheater" })).ToBeVisibleAsync();
    }

    [Fact]
    public async Task A_notification_to_every_player_is_listed_and_waits_for_each_of_them()
    {
        await using ConsoleUnderTest console = await ConsoleUnderTest.StartAsync(Browser);
        (string id, string token) = await console.PlayerAsync("Reader");
        // The second player makes the expected count 2, which tells "everyone" from "only the
        // reader".
        await console.PlayerAsync("Other");
        IPage page = console.Page;

        await page.GotoAsync(console.Url("/console/notifications"));
        await page.GetByLabel("Text (English)").FillAsync("Double coins this weekend!");
        await page.GetByLabel("Coins paid when it is opened").FillAsync("250");
        await page.GetByRole(AriaRole.Button, new() { Name = "Send" }).ClickAsync();

        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToHaveTextAsync("Sent to 2 player(s).");
        ILocator row = page.GetByRole(AriaRole.Row, new() { Name = "Double coins this weekend!" });
        // The patterns are matched to the row's cells in order, and there must be exactly eight
        // cells. The first two may hold anything; the numbers are anchored so that "^2$" does not
        // accept 12 or 250.
        await Assertions.Expect(row.GetByRole(AriaRole.Cell)).ToHaveTextAsync(new Regex[] { Any(), Any(), new("Double coins"), new("^250$"), new("^2$"), new("^2$"), new("^0$"), new("^0$") });
        (HttpStatusCode status, JsonElement waiting) = await console.Service.Send(HttpMethod.Get, $"/v1/players/{id}/notifications", token);
        Assert.Equal(HttpStatusCode.OK, status);
        JsonElement only = Assert.Single(waiting.GetProperty("notifications").EnumerateArray());
        // The coins typed into the form arrive as a JSON string, the only form the notifications
        // endpoint takes for data.coins.
        Assert.Equal("250", only.GetProperty("data").GetProperty("coins").GetString());
    }

    [Fact]
    public async Task A_rotation_edited_in_the_form_is_served_and_the_previous_version_can_be_restored()
    {
        await using ConsoleUnderTest console = await ConsoleUnderTest.StartAsync(Browser);
        IPage page = console.Page;
        await page.GotoAsync(console.Url("/console/configuration/common"));
        ILocator rotation = page.GetByLabel("Interstitial rotation", new() { Exact = false });
        // Pins the starting value, which the restore below has to bring back.
        await Assertions.Expect(rotation).ToHaveValueAsync("1_2_3");

        await rotation.FillAsync("2_0_2");
        await page.GetByRole(AriaRole.Button, new() { Name = "Save the form" }).ClickAsync();

        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToHaveTextAsync("Saved. The game reads it at its next start.");
        Assert.Contains("RotationType=\"2_0_2\"", await Served(console), StringComparison.Ordinal);
        await Assertions.Expect(page.GetByLabel("Interstitial rotation", new() { Exact = false })).ToHaveValueAsync("2_0_2");

        // Saving kept the replaced document as version 1, so this is the text from before the
        // edit.
        await page.GetByRole(AriaRole.Button, new() { Name = "Restore version 1" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToHaveTextAsync("Saved. The game reads it at its next start.");
        Assert.Contains("RotationType=\"1_2_3\"", await Served(console), StringComparison.Ordinal);
        // The whole file must equal the shipped one again, not just the rotation, so nothing else
        // may be lost or reformatted on the way.
        Assert.Equal(await File.ReadAllTextAsync(Path.Combine(ContentTests.Shipped, "Ferrovane", "acomman.xml")), await File.ReadAllTextAsync(Path.Combine(console.Content, "Ferrovane", "acomman.xml")));
        // The restore is itself a save: the document it replaced, with 2_0_2, becomes version 2
        // and can be brought back in turn.
        await Assertions.Expect(page.GetByRole(AriaRole.Row, new() { Name = "Restore version 2" })).ToBeVisibleAsync();
    }

    [Fact]
    public async Task A_document_with_a_bad_row_is_refused_with_the_row_named_and_nothing_served_changes()
    {
        await using ConsoleUnderTest console = await ConsoleUnderTest.StartAsync(Browser);
        IPage page = console.Page;
        string before = await Served(console);
        await page.GotoAsync(console.Url("/console/configuration/common"));

        ILocator text = page.GetByLabel("The whole document");
        // If the shipped document no longer held upldelay="0.5", the replacement would do nothing
        // and the text would be saved, so the alert expected next would not appear.
        await text.FillAsync((await text.InputValueAsync()).Replace("upldelay=\"0.5\"", "upldelay=\"0,5\"", StringComparison.Ordinal));
        await page.GetByRole(AriaRole.Button, new() { Name = "Save the text" }).ClickAsync();

        await Assertions.Expect(page.GetByRole(AriaRole.Alert)).ToHaveTextAsync("Not saved: the game would stop reading at Addelay/upldelay: \"0,5\" is not a decimal number. Nothing was changed.");
        // The refused text stays in the box, so the operator can correct it without typing it
        // again.
        await Assertions.Expect(page.GetByLabel("The whole document")).ToHaveValueAsync(new Regex("upldelay=\"0,5\""));
        Assert.Equal(before, await Served(console));

        // The same through the form: the field of the row is marked and says why.
        await page.GotoAsync(console.Url("/console/configuration/common"));
        await page.GetByLabel("Coins paid for rating the game").FillAsync("lots");
        await page.GetByRole(AriaRole.Button, new() { Name = "Save the form" }).ClickAsync();
        ILocator coins = page.GetByLabel("Coins paid for rating the game");
        await Assertions.Expect(coins).ToHaveAttributeAsync("aria-invalid", "true");
        // The accessible description is what a screen reader announces with the field, so the
        // reason must be tied to the field and not merely printed near it.
        await Assertions.Expect(coins).ToHaveAccessibleDescriptionAsync(new Regex("\"lots\" is not a whole number"));
        await Assertions.Expect(page.GetByRole(AriaRole.Alert)).ToBeFocusedAsync();
        Assert.Equal(before, await Served(console));
    }

    private static Regex Any() => AnyText();

    /// <summary>
    /// Fetches the document by its public path without signing in, so it shows what is served and
    /// not what the console displays.
    /// </summary>
    private static async Task<string> Served(ConsoleUnderTest console) => await console.Service.Http.GetStringAsync("/Ferrovane/acomman.xml");

    /// <summary>
    /// Also matches an empty cell.
    /// </summary>
    [GeneratedRegex(".*")]
    private static partial Regex AnyText();
}
