using Microsoft.AspNetCore.Http;

namespace BusDash.Service.Api;

/// <summary>A request body that is not text, refused with 400; its kind names what was wrong, for a log that a flood of them must not fill.</summary>
internal sealed class InvalidTextException(string kind, string reason) : BadHttpRequestException(reason, StatusCodes.Status400BadRequest)
{
    public const string NotUtf8 = "bytes that are not UTF-8";

    public const string LoneSurrogate = "an escape of half a surrogate pair";

    public string Kind { get; } = kind;
}
