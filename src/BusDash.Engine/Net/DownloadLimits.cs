namespace BusDash.Engine.Net;

/// <summary>How long and how large a download may be before it is given up.</summary>
public sealed record DownloadLimits
{
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    public int MaxDocumentBytes { get; init; } = 256 * 1024;

    public int MaxPictureBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Largest width or height a picture may decode to.</summary>
    public int MaxPictureSide { get; init; } = 4096;

    /// <summary>Most bytes one picture may decode to at its own depth: 2048×2048 pixels of 8-bit RGBA.</summary>
    public long MaxPictureDecodedBytes { get; init; } = 16L * 1024 * 1024;

    /// <summary>Most bytes all the pictures of one run may decode to together.</summary>
    public long MaxTotalPictureDecodedBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>Redirects followed for one download; each must lead to an http or https address.</summary>
    public int MaxRedirects { get; init; } = 3;
}
