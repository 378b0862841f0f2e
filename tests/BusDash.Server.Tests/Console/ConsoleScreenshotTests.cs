/*
 * Drives one browser page through the operator console of a freshly started server and saves a PNG
 * at seven stops. The stops form a single session whose order matters: players are added first,
 * the sign-in page is taken before signing in, and the notification, the ban and the saved
 * configuration stay on the server for the stops that follow. Shot writes each picture into
 * Folder, and a last loop checks that all seven files have real content. Dispose removes the
 * folder only when the test created it.
 */
using Microsoft.Playwright;

namespace BusDash.Server.Tests.Console;

/// <summary>
/// Every page of the console with players, scores, a ban, a notification and a saved document, as the
/// README shows it: each taken into BUSDASH_CONSOLE_SHOTS when set (tools/screenshots/make.sh sets it),
/// into a folder of the test's own otherwise.
/// </summary>
[Collection(ChromiumCollection.Name)]
public sealed class ConsoleScreenshotTests(ChromiumFixture chromium) : IDisposable
{
    public const string FolderVariable = "BUSDASH_CONSOLE_SHOTS";

    /// <summary>
    /// Null means the environment variable names the folder, which then belongs to the caller. A
    /// variable set to an empty string counts as unset and gets a temporary folder.
    /// </summary>
    private readonly string? own = Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } ? null : Directory.CreateTempSubdirectory("busdash-console-shots-").FullName;

    private string Folder => own ?? Environment.GetEnvironmentVariable(FolderVariable)!;

    [Fact]
    public async Task Each_page_is_drawn_with_what_it_shows()
    {
        // Starting signed out leaves the sign-in form on show for the first picture; SignInAsync
        // then does the signing in.
        await using ConsoleUnderTest console = await ConsoleUnderTest.StartAsync(chromium.Browser, signedIn: false);
        // Bo and Cy share 9,800, so the board contains a tie, and Newcomer below has no score
        // posted at all.
        foreach ((string name, int score) in new[] { ("Ann", 12_400), ("Bo", 9_800), ("Cy", 9_800), ("Dee", 7_150), ("Eve", 3_300), ("Fynn", 1_250) })
            await console.PlayerAsync(name, score);
        await console.PlayerAsync("Newcomer");
        IPage page = console.Page;

        await page.GotoAsync(console.Url("/console/sign-in"));
        await Shot(page, "console-sign-in");
        await console.SignInAsync(ConsoleUnderTest.Token);
        await console.PlayerAsync("Sp33dHack", 999_999);

        await page.GotoAsync(console.Url("/console/notifications"));
        await page.GetByLabel("Text (English)").FillAsync("Double coins this weekend: 250 coins to start!");
        await page.GetByLabel("Coins paid when it is opened").FillAsync("250");
        await page.GetByRole(AriaRole.Button, new() { Name = "Send" }).ClickAsync();
        // The expectation retries until the status message appears, so the picture is not taken
        // before the send has been answered.
        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToBeVisibleAsync();
        await Shot(page, "console-notifications");

        await page.GotoAsync(console.Url("/console/leaderboard"));
        await page.GetByRole(AriaRole.Link, new() { Name = "Ban: Sp33dHack" }).ClickAsync();
        // Taken between the link and the button, while the ban is still only being asked about.
        await Shot(page, "console-confirm");
        await page.GetByRole(AriaRole.Button, new() { Name = "Ban" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToBeVisibleAsync();
        await Shot(page, "console-leaderboard");

        await page.GotoAsync(console.Url("/console"));
        await Shot(page, "console-overview");

        await page.GotoAsync(console.Url("/console/configuration/common"));
        await page.GetByLabel("Interstitial rotation", new() { Exact = false }).FillAsync("2_1_3");
        await page.GetByRole(AriaRole.Button, new() { Name = "Save the form" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToBeVisibleAsync();
        await Shot(page, "console-configuration", screen: true);

        // The comma makes this value unacceptable to the form, so an alert is awaited here where
        // the valid rotation above produced a status.
        await page.GetByLabel("Seconds before the level-selection and garage interstitials").FillAsync("0,5");
        await page.GetByRole(AriaRole.Button, new() { Name = "Save the form" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Alert)).ToBeVisibleAsync();
        await Shot(page, "console-refused", screen: true);

        // Length throws for a missing file, and the size floor catches a picture that was written
        // but is nearly empty.
        foreach (string name in new[] { "console-sign-in", "console-overview", "console-leaderboard", "console-confirm", "console-notifications", "console-configuration", "console-refused" })
            Assert.True(new FileInfo(Path.Combine(Folder, name + ".png")).Length > 10_000, name);
    }

    /// <summary>The whole page, or with <paramref name="screen"/> one screen of it from the top, at twice the pixels for a sharp half-size copy.</summary>
    private async Task Shot(IPage page, string name, bool screen = false)
    {
        // Parks the pointer in the corner so that no hover effect from the last click gets into
        // the picture.
        await page.Mouse.MoveAsync(0, 0);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Folder, name + ".png"), FullPage = !screen });
    }

    public void Dispose()
    {
        if (own is not null)
            Directory.Delete(own, recursive: true);
    }
}
