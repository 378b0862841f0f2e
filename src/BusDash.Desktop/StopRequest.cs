using System.Runtime.InteropServices;

namespace BusDash.Desktop;

/// <summary>
/// The system asking the program to end (SIGTERM: a session logging out, a service manager, kill):
/// the window closes at the end of its frame as it does when its close button is pressed, instead of
/// the process ending wherever it stands. Nothing to hear on Windows, which closes a window by its messages.
/// </summary>
internal sealed class StopRequest : IDisposable
{
    private readonly PosixSignalRegistration? registration;
    private volatile bool requested;

    private StopRequest(bool listen) =>
        registration = listen ? PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            requested = true;
        }) : null;

    public bool Requested => requested;

    public static StopRequest OnTerminate() => new(!OperatingSystem.IsWindows());

    public void Dispose() => registration?.Dispose();
}
