using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Logging;

namespace BusDash.Tests.Support;

/// <summary>A platform whose network state the test sets and which records the links it is asked to open.</summary>
public sealed class FixedPlatform(NetworkReachability reachability = NetworkReachability.NotReachable) : IPlatformServices
{
    public NetworkReachability InternetReachability { get; set; } = reachability;

    public List<string> Opened { get; } = [];

    public List<string> Clipboard { get; } = [];

    public void SetClipboardText(string text, DebugLog log) => Clipboard.Add(text);

    public void OpenUrl(string url, DebugLog log)
    {
        if (UrlPolicy.Resolve(url) is string target)
            Opened.Add(target);
        else
            log.Warning($"Refused to open '{url}'");
    }
}
