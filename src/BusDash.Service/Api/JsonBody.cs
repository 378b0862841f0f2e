using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace BusDash.Service.Api;

/// <summary>
/// A request's JSON object, read within <see cref="MaxBytes"/> and a shallow depth, whose fields are
/// taken one by one with their checks; a field the endpoint does not know is refused.
/// </summary>
internal sealed class JsonBody
{
    public const int MaxBytes = 16 * 1024;

    private readonly JsonElement root;
    private readonly HashSet<string> known = new(StringComparer.Ordinal);

    private JsonBody(JsonElement root) => this.root = root;

    public static async Task<JsonBody> ReadAsync(HttpRequest request, params string[] fields)
    {
        if (!(request.ContentType ?? "").StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            throw new Refusal(StatusCodes.Status415UnsupportedMediaType, "the body must be JSON (Content-Type: application/json)");
        if (request.ContentLength > MaxBytes)
            throw TooLarge();
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[4096];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBytes)
                throw TooLarge();
#pragma warning disable CA1849 // a MemoryStream's Write copies into memory and never blocks
            buffer.Write(chunk, 0, read);
#pragma warning restore CA1849
        }
        JsonElement root;
        try
        {
            using JsonDocument document = JsonDocument.Parse(buffer.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw Refusal.BadRequest($"the body is not valid JSON ({e.Message})");
        }
        if (root.ValueKind != JsonValueKind.Object)
            throw Refusal.BadRequest("the body must be a JSON object");
        var body = new JsonBody(root);
        body.known.UnionWith(fields);
        foreach (JsonProperty property in root.EnumerateObject())
        {
            if (!body.known.Contains(property.Name))
                throw Refusal.BadRequest($"unknown field '{Shorten(property.Name)}'");
        }
        return body;
    }

    public JsonElement? Optional(string name) =>
        root.TryGetProperty(name, out JsonElement value) && value.ValueKind != JsonValueKind.Null ? value : null;

    public JsonElement Required(string name) => Optional(name) ?? throw Refusal.BadRequest($"{name} is missing");

    public int Int(string name, int min, int max)
    {
        JsonElement value = Required(name);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long n) || n < min || n > max)
            throw Refusal.BadRequest($"{name} must be a whole number from {min} to {max}");
        return (int)n;
    }

    public static string Text(JsonElement value, string name, int maxLength, bool allowEmpty = false)
    {
        if (value.ValueKind != JsonValueKind.String)
            throw Refusal.BadRequest($"{name} must be a string");
        string text = value.GetString()!;
        if ((!allowEmpty && text.Length == 0) || text.Length > maxLength)
            throw Refusal.BadRequest($"{name} must be {(allowEmpty ? 0 : 1)} to {maxLength} characters long");
        if (text.Any(char.IsControl))
            throw Refusal.BadRequest($"{name} must not hold control characters");
        return text;
    }

    /// <summary>A JSON object of string values, with at most <paramref name="maxEntries"/> entries.</summary>
    public static Dictionary<string, string> StringMap(JsonElement value, string name, int maxEntries, Func<string, bool> validKey, int maxValueLength)
    {
        if (value.ValueKind != JsonValueKind.Object)
            throw Refusal.BadRequest($"{name} must be an object of strings");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonProperty entry in value.EnumerateObject())
        {
            if (map.Count == maxEntries)
                throw Refusal.BadRequest($"{name} may hold at most {maxEntries} entries");
            if (!validKey(entry.Name) || map.ContainsKey(entry.Name))
                throw Refusal.BadRequest($"{name} has a bad or repeated key '{Shorten(entry.Name)}'");
            map[entry.Name] = Text(entry.Value, $"{name}.{entry.Name}", maxValueLength, allowEmpty: true);
        }
        return map;
    }

    public static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static Refusal TooLarge() =>
        new(StatusCodes.Status413PayloadTooLarge, $"the body may be at most {MaxBytes} bytes");
}
