using BusDash.Platform;

namespace BusDash.Tests.Support;

/// <summary>A platform whose network state the test sets.</summary>
public sealed class FixedPlatform(NetworkReachability reachability = NetworkReachability.NotReachable) : IPlatformServices
{
    public NetworkReachability InternetReachability { get; set; } = reachability;
}
