/*
 * Starts a dbus-daemon process from a configuration written to a temporary folder and gives the
 * test its address. The constructor returns only once the daemon has printed that address, and
 * Dispose ends the process before it removes the folder.
 */
using System.Diagnostics;

namespace BusDash.Tests.Support;

/// <summary>A message bus daemon of the test's own on a socket in a temporary folder, with no services to start on demand.</summary>
public sealed class PrivateBus : IDisposable
{
    private readonly TempDir folder = new();
    private readonly Process daemon;

    public PrivateBus()
    {
        string socket = folder.File("bus");
        File.WriteAllText(folder.File("bus.conf"), $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={socket}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        daemon = Process.Start(new ProcessStartInfo("dbus-daemon", ["--config-file", folder.File("bus.conf"), "--nofork", "--print-address=1"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        }) ?? throw new InvalidOperationException("dbus-daemon did not start");
        // Blocks until the first line of output. A null means the output closed without one, and
        // the daemon's error text then goes into the exception.
        Address = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address: " + daemon.StandardError.ReadToEnd());
    }

    public string Address { get; }

    public void Dispose()
    {
        if (!daemon.HasExited)
            daemon.Kill();
        // Kill does not wait for the process to end, so this does, before the folder that holds
        // its socket is deleted.
        daemon.WaitForExit();
        daemon.Dispose();
        folder.Dispose();
    }
}
