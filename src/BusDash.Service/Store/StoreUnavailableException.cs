namespace BusDash.Service.Store;

/// <summary>
/// The store cannot take a call now, and why: its database cannot be written, has gone, lacks part
/// of its schema or is still opening. The service answers such a call with 503 and the reason, and
/// <see cref="RetryAfter"/> when it is known when to ask again.
/// </summary>
public sealed class StoreUnavailableException : Exception
{
    public StoreUnavailableException()
        : this("the service's database is unavailable")
    {
    }

    public StoreUnavailableException(string reason)
        : base(reason)
    {
    }

    public StoreUnavailableException(string reason, Exception? innerException, TimeSpan? retryAfter = null)
        : base(reason, innerException) => RetryAfter = retryAfter;

    /// <summary>How long the caller had best wait before it asks again; null when no one knows.</summary>
    public TimeSpan? RetryAfter { get; }
}
