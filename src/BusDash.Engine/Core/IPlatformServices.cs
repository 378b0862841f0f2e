using BusDash.Engine.Hosting;
using BusDash.Engine.Logging;

namespace BusDash.Engine.Core;

/// <summary>How the internet is reachable, as the machine's network state reports it.</summary>
public enum NetworkReachability
{
    NotReachable,
    ViaCarrierDataNetwork,
    ViaLocalAreaNetwork,
}

/// <summary>The engine's view of the machine it runs on.</summary>
public interface IPlatformServices
{
    NetworkReachability InternetReachability { get; }

    /// <summary>Hands an address to the desktop's browser; links that <see cref="UrlPolicy"/> refuses are logged and dropped.</summary>
    void OpenUrl(string url, DebugLog log);

    /// <summary>Puts text on the desktop's clipboard; where there is none (a headless run) it is logged instead.</summary>
    void SetClipboardText(string text, DebugLog log);
}
