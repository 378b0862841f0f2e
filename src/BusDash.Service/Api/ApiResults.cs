/*
 * Gives its callers one shared serializer setup, so that answers and refusals name their fields
 * alike, and one text form for times.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace BusDash.Service.Api;

/// <summary>Answers in JSON with snake_case names; a refusal is {"error": reason}.</summary>
internal static class ApiResults
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
    };

    public static IResult Ok(object value, int status = StatusCodes.Status200OK) => Results.Json(value, Json, statusCode: status);

    public static IResult Refuse(int status, string reason) => Results.Json(new { error = reason }, Json, statusCode: status);

    /// <summary>
    /// Converts to UTC first: 14:05 at offset +02:00 is written as 12:05:00.000Z.
    /// </summary>
    public static string Time(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
}
