namespace BusDash.Platform;

/// <summary>How long and how large a download may be before it is given up.</summary>
public sealed record DownloadLimits
{
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    public int MaxDocumentBytes { get; init; } = 256 * 1024;

    public int MaxPictureBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Largest width or height a picture may decode to.</summary>
    public int MaxPictureSide { get; init; } = 4096;
}
