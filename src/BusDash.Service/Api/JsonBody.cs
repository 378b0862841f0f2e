/*
 * Reads a request body into memory under a size limit, parses it and hands out its fields by name.
 * ReadAsync is the only way to get an instance, so the accessors can rely on the root being an
 * object with known fields only. They go through Required or Optional to find a field and through
 * AsString or AsMap to check its type. Failed checks are thrown as exceptions that carry the HTTP
 * status.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace BusDash.Service.Api;

/// <summary>
/// A request's JSON object, read within <see cref="MaxBytes"/> and a shallow depth, whose fields are
/// taken one by one as the types their request records give them; a field the endpoint does not know,
/// and a field of the wrong type, are refused with a <see cref="BadHttpRequestException"/> that says so.
/// </summary>
internal sealed class JsonBody
{
    public const int MaxBytes = 16 * 1024;

    public const string NotJson = "the body must be JSON (Content-Type: application/json)";

    private readonly JsonElement root;

    private JsonBody(JsonElement root) => this.root = root;

    public static async Task<JsonBody> ReadAsync(HttpRequest request, params string[] fields)
    {
        // A prefix test, so "application/json; charset=utf-8" passes; a missing header counts as
        // empty and gets 415.
        if (!(request.ContentType ?? "").StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            throw new BadHttpRequestException(NotJson, StatusCodes.Status415UnsupportedMediaType);
        // An early refusal by the declared length. Without a Content-Length the comparison with
        // null is false, and the loop below enforces the limit.
        if (request.ContentLength > MaxBytes)
            throw TooLarge();
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[4096];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted).ConfigureAwait(false)) > 0)
        {
            // Tested before the write, so the buffer never outgrows the limit; a body of exactly
            // 16384 bytes passes.
            if (buffer.Length + read > MaxBytes)
                throw TooLarge();
#pragma warning disable CA1849 // a MemoryStream's Write copies into memory and never blocks
            buffer.Write(chunk, 0, read);
#pragma warning restore CA1849
        }
        JsonElement root;
        // Nesting beyond the allowed depth also surfaces as a JsonException and gets the same 400
        // as broken syntax.
        try
        {
            using JsonDocument document = JsonDocument.Parse(buffer.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
            // The clone outlives the document, whose memory is released at the end of this block.
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw Bad($"the body is not valid JSON ({e.Message})");
        }
        if (root.ValueKind != JsonValueKind.Object)
            throw Bad("the body must be a JSON object");
        foreach (JsonProperty property in root.EnumerateObject())
        {
            // Names must match by exact case, so "Name" is unknown where "name" is expected.
            if (!fields.Contains(property.Name, StringComparer.Ordinal))
                throw Bad($"unknown field '{Shorten(property.Name)}'");
        }
        return new JsonBody(root);
    }

    public string String(string name) => AsString(Required(name), name);

    public string? OptionalString(string name) => Optional(name) is JsonElement value ? AsString(value, name) : null;

    /// <summary>A whole number that fits 64 bits; its range is the request's to check.</summary>
    public long WholeNumber(string name)
    {
        JsonElement value = Required(name);
        // Refuses 1.5, the string "5" and 9223372036854775808, which is one too many for 64 bits.
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long n) ? n : throw Bad($"{name} must be a whole number");
    }

    /// <summary>A JSON object of string values, each key once.</summary>
    public Dictionary<string, string> Map(string name) => AsMap(Required(name), name);

    public Dictionary<string, string>? OptionalMap(string name) => Optional(name) is JsonElement value ? AsMap(value, name) : null;

    /// <summary>A list of strings; <paramref name="notAList"/> is the reason given for anything else.</summary>
    public List<string> StringList(string name, string notAList)
    {
        JsonElement value = Required(name);
        if (value.ValueKind != JsonValueKind.Array)
            throw Bad(notAList);
        // Items are checked one by one; a bad one is reported under the list's name with "[]",
        // without its position.
        return [.. value.EnumerateArray().Select(item => AsString(item, $"{name}[]"))];
    }

    /// <summary>
    /// Keeps a client's long text from swelling a message: 41 characters become the first 40 and an
    /// ellipsis.
    /// </summary>
    public static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    public static BadHttpRequestException Bad(string reason) => new(reason, StatusCodes.Status400BadRequest);

    /// <summary>
    /// A JSON null counts as absent, so an optional field gives null and a required one is reported
    /// missing.
    /// </summary>
    private JsonElement? Optional(string name) =>
        root.TryGetProperty(name, out JsonElement value) && value.ValueKind != JsonValueKind.Null ? value : null;

    private JsonElement Required(string name) => Optional(name) ?? throw Bad($"{name} is missing");

    private static string AsString(JsonElement value, string name) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Bad($"{name} must be a string");

    private static Dictionary<string, string> AsMap(JsonElement value, string name)
    {
        if (value.ValueKind != JsonValueKind.Object)
            throw Bad($"{name} must be an object of strings");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonProperty entry in value.EnumerateObject())
        {
            // The parser lets repeated keys through, so {"en":"a","en":"b"} is caught here by
            // TryAdd; "en" and "EN" are two keys.
            if (!map.TryAdd(entry.Name, AsString(entry.Value, $"{name}.{entry.Name}")))
                throw Bad($"{name} has a bad or repeated key '{Shorten(entry.Name)}'");
        }
        return map;
    }

    private static BadHttpRequestException TooLarge() =>
        new($"the body may be at most {MaxBytes} bytes", StatusCodes.Status413PayloadTooLarge);
}
