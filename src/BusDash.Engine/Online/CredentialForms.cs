namespace BusDash.Engine.Online;

/// <summary>
/// The forms of what the service issues at sign-in, and the player's address on it. A player id goes
/// into request paths and a token into a header, so anything else, from the credentials file or from
/// a service's answer, is refused rather than sent.
/// </summary>
internal static class CredentialForms
{
    public const int PlayerIdLength = 32;

    /// <summary>Far longer than any token the service issues (43 characters), short enough for any header.</summary>
    public const int MaxTokenLength = 512;

    /// <summary>A player id as the service issues it: 32 lower-case hexadecimal digits.</summary>
    public static bool IsPlayerId(string text) => text.Length == PlayerIdLength && text.All(char.IsAsciiHexDigitLower);

    /// <summary>A bearer token's characters (RFC 7235's token68), so that it cannot break out of its header.</summary>
    public static bool IsToken(string text) =>
        text.Length is > 0 and <= MaxTokenLength
        && text.TrimEnd('=').Length > 0
        && text.TrimEnd('=').All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~' or '+' or '/');

    /// <summary>The path of the player's own resource <paramref name="rest"/>; the id is escaped there as well as checked when it was read.</summary>
    public static string PlayerPath(PlayerCredentials player, string rest = "") => $"/v1/players/{Uri.EscapeDataString(player.PlayerId)}{rest}";
}
