/*
 * Answers the engine's requests for the clipboard, link opening and network state with what the
 * host desktop offers. Calls do not depend on each other: they share only the constructor's
 * arguments, which stay unchanged. A link must get through UrlPolicy before a process is started
 * for it, and a failed start or network query ends in a log line or a NotReachable answer.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;
using BusDash.Engine.Core;
using BusDash.Engine.Logging;

namespace BusDash.Engine.Hosting;

/// <summary>The platform services of the machine the program runs on.</summary>
/// <param name="offline">Report the internet as unreachable.</param>
/// <param name="launchBrowser">Start the desktop's opener for links; a headless run only logs them.</param>
/// <param name="storeWebAddress">Where store links lead; the application identifier is appended.</param>
/// <param name="clipboard">The window's clipboard; null where there is no window.</param>
public sealed class MachinePlatform(bool offline, bool launchBrowser = true, string storeWebAddress = UrlPolicy.DefaultStoreWebAddress, Action<string>? clipboard = null) : IPlatformServices
{
    public void SetClipboardText(string text, DebugLog log)
    {
        if (clipboard is null)
        {
            log.Info($"Clipboard: {text} (no clipboard without a window)");
            return;
        }
        clipboard(text);
        log.Info($"Clipboard: {text}");
    }

    public void OpenUrl(string url, DebugLog log)
    {
        string? target = UrlPolicy.Resolve(url, storeWebAddress);
        if (target is null)
        {
            log.Warning($"Refused to open '{url}': only http, https and store links are opened.");
            return;
        }
        // Checked after the policy, so a headless run refuses the same links and logs the resolved
        // target.
        if (!launchBrowser)
        {
            log.Info($"OpenURL {target} (no browser in a headless run)");
            return;
        }
        // Without the shell, FileName must name an executable; ArgumentList keeps the target one
        // argument even if it holds a space.
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(target);
        try
        {
            using Process? _ = Process.Start(start);
            // Says only that the opener started: its exit code is not read, and disposing the
            // Process does not end it.
            log.Info($"OpenURL {target}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // Reached, for example, when xdg-open is not installed.
            log.Error($"Opening {target} failed: {e.Message}");
        }
    }

    public NetworkReachability InternetReachability
    {
        get
        {
            if (offline)
                return NetworkReachability.NotReachable;
            try
            {
                NetworkInterface[] up = NetworkInterface.GetAllNetworkInterfaces()
                    .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    .ToArray();
                // Must come before the All below, which is true for an empty array.
                if (up.Length == 0)
                    return NetworkReachability.NotReachable;
                // One other interface is enough to leave the carrier case: Wwanpp with Ethernet
                // gives ViaLocalAreaNetwork.
                return up.All(n => n.NetworkInterfaceType is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                    ? NetworkReachability.ViaCarrierDataNetwork
                    : NetworkReachability.ViaLocalAreaNetwork;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }
}
