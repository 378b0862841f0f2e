using System.Security.Cryptography;

namespace BusDash.Service.Api;

/// <summary>
/// Player ids and their secret tokens. A token is 32 random bytes, so a plain SHA-256 of it is as
/// hard to reverse as guessing it; only that hash is stored.
/// </summary>
internal static class Tokens
{
    public const int PlayerIdLength = 32;
    public const int TokenLength = 43;

    public static string NewPlayerId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(PlayerIdLength / 2));

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string token) => SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(token));

    public static bool IsPlayerId(string text) => text.Length == PlayerIdLength && text.All(char.IsAsciiHexDigitLower);

    public static bool IsWellFormed(string token) =>
        token.Length == TokenLength && token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
