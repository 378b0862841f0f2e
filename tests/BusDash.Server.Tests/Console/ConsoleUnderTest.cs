using System.Net;
using System.Text.Json;
using BusDash.Service;
using Microsoft.Playwright;

namespace BusDash.Server.Tests.Console;

/// <summary>
/// A server with the operator console (its token <see cref="Token"/>) over a copy of the shipped
/// content folder, and a browser page of its own, signed in or not.
/// </summary>
internal sealed class ConsoleUnderTest : IAsyncDisposable
{
    public const string Token = "console-operator-token-0123456789";

    private ConsoleUnderTest(ServiceUnderTest service, string content, IBrowserContext context, IPage page) =>
        (Service, Content, Context, Page) = (service, content, context, page);

    public ServiceUnderTest Service { get; }

    /// <summary>The content folder served.</summary>
    public string Content { get; }

    public IBrowserContext Context { get; }

    public IPage Page { get; }

    public string Url(string path) => Service.Server.Address + path;

    public static async Task<ConsoleUnderTest> StartAsync(IBrowser browser, bool signedIn = true)
    {
        string content = Directory.CreateTempSubdirectory("busdash-console-content-").FullName;
        foreach (string file in Directory.GetFiles(ContentTests.Shipped, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(content, Path.GetRelativePath(ContentTests.Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        ServiceUnderTest service = await ServiceUnderTest.StartAsync(new DirectoryContent(content), o => o with { OperatorToken = Token });
        IBrowserContext context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1200, Height = 860 }, DeviceScaleFactor = 2 });
        IPage page = await context.NewPageAsync();
        var console = new ConsoleUnderTest(service, content, context, page);
        if (signedIn)
            await console.SignInAsync(Token);
        return console;
    }

    /// <summary>Types <paramref name="token"/> into the sign-in form and sends it.</summary>
    public async Task SignInAsync(string token)
    {
        await Page.GotoAsync(Url("/console"));
        await Page.GetByLabel("Operator token").FillAsync(token);
        await Page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
    }

    /// <summary>A player signed up through the API, with <paramref name="score"/> posted when given.</summary>
    public async Task<(string Id, string Token)> PlayerAsync(string name, int? score = null)
    {
        (string id, string token) = await Service.SignIn(name);
        if (score is int s)
        {
            (HttpStatusCode status, JsonElement _) = await Service.Send(HttpMethod.Post, $"/v1/players/{id}/scores", token, new { score = s });
            Assert.Equal(HttpStatusCode.OK, status);
        }
        return (id, token);
    }

    /// <summary>The names on the public board, as the game reads it.</summary>
    public async Task<List<string>> BoardNamesAsync(string token)
    {
        (HttpStatusCode status, JsonElement body) = await Service.Send(HttpMethod.Get, "/v1/leaderboard", token);
        Assert.Equal(HttpStatusCode.OK, status);
        return [.. body.GetProperty("top").EnumerateArray().Select(e => e.GetProperty("name").GetString()!)];
    }

    public async ValueTask DisposeAsync()
    {
        await Context.DisposeAsync();
        await Service.DisposeAsync();
        Directory.Delete(Content, recursive: true);
    }
}
