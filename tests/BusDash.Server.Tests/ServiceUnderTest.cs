using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using BusDash.Service;

namespace BusDash.Server.Tests;

/// <summary>A real server on a free loopback port with a fresh database, and a client that speaks to it.</summary>
internal sealed class ServiceUnderTest : IAsyncDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("busdash-service-").FullName;

    private ServiceUnderTest()
    {
    }

    public RunningServer Server { get; private set; } = null!;

    public HttpClient Http { get; } = new();

    public ManualClock Clock { get; } = new();

    public string DatabasePath => Path.Combine(folder, "services.db");

    /// <summary>The media type of the last answer <see cref="SendRaw"/> read.</summary>
    public string? LastMediaType { get; private set; }

    /// <summary>Starts the server; <paramref name="options"/> sets more than the database, the content and the clock.</summary>
    public static async Task<ServiceUnderTest> StartAsync(IContentSource? content = null, Func<ServerOptions, ServerOptions>? options = null)
    {
        var service = new ServiceUnderTest();
        var given = new ServerOptions { DatabasePath = service.DatabasePath, Content = content, Clock = service.Clock };
        service.Server = await ServiceServer.StartAsync(options is null ? given : options(given));
        service.Http.BaseAddress = new Uri(service.Server.Address);
        return service;
    }

    public async Task<(string Id, string Token)> SignIn(string name = "Player")
    {
        (HttpStatusCode status, JsonElement body) = await Send(HttpMethod.Post, "/v1/players", null, new { name });
        // A refused sign-in stops the test here, not later at a missing property.
        Assert.Equal(HttpStatusCode.Created, status);
        return (body.GetProperty("player_id").GetString()!, body.GetProperty("token").GetString()!);
    }

    /// <summary>
    /// A null body sends no content at all; SendRaw takes the JSON as text, so a test can also send
    /// malformed JSON or another content type.
    /// </summary>
    public Task<(HttpStatusCode Status, JsonElement Body)> Send(HttpMethod method, string path, string? token, object? body = null) =>
        SendRaw(method, path, token, body is null ? null : JsonSerializer.Serialize(body));

    public async Task<(HttpStatusCode Status, JsonElement Body)> SendRaw(HttpMethod method, string path, string? token, string? json, string contentType = "application/json")
    {
        using var request = new HttpRequestMessage(method, path);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json is not null)
            request.Content = new StringContent(json, Encoding.UTF8, new MediaTypeHeaderValue(contentType));
        using HttpResponseMessage response = await Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        LastMediaType = response.Content.Headers.ContentType?.MediaType;
        JsonElement parsed = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        return (response.StatusCode, parsed);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The server stops before the pools are cleared and the folder is deleted, so that nothing
        // still uses the database file.
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
