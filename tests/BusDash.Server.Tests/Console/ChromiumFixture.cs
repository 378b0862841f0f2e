/*
 * Launches one browser that the tests of the "Chromium" collection share. xUnit awaits
 * InitializeAsync before the first of them and DisposeAsync after the last, so Browser is usable
 * only in between.
 */
using Microsoft.Playwright;

namespace BusDash.Server.Tests.Console;

/// <summary>
/// One headless Chromium for the console's browser tests: the distribution's own (Debian: apt-get
/// install chromium), found at BUSDASH_CHROMIUM or /usr/bin/chromium; no browser is downloaded.
/// </summary>
public sealed class ChromiumFixture : IAsyncLifetime
{
    public const string PathVariable = "BUSDASH_CHROMIUM";

    private IPlaywright? playwright;

    public IBrowser Browser { get; private set; } = null!;

    /// <summary>
    /// A variable set to an empty string counts as unset and gives the default path.
    /// </summary>
    public static string ExecutablePath =>
        Environment.GetEnvironmentVariable(PathVariable) is { Length: > 0 } given ? given : "/usr/bin/chromium";

    public async Task InitializeAsync()
    {
        Assert.True(File.Exists(ExecutablePath), $"the browser tests need Chromium at {ExecutablePath} (Debian: apt-get install -y chromium; or set {PathVariable})");
        playwright = await Playwright.CreateAsync();
        Browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = ExecutablePath,
            Headless = true,
            Args = ["--disable-gpu", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--no-first-run"],
        });
    }

    public async Task DisposeAsync()
    {
        // Start-up may have failed before the launch, so Browser can be null here despite its
        // type; the driver goes last because the browser is closed through it.
        if (Browser is not null)
            await Browser.DisposeAsync();
        playwright?.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class ChromiumCollection : ICollectionFixture<ChromiumFixture>
{
    public const string Name = "Chromium";
}
