using BusDash.Engine.Logging;
using BusDash.Engine.Net;

namespace BusDash.Engine.Hosting;

/// <summary>Makes the embedded service of a launch; a program without one (a test, a tool) passes none.</summary>
public interface IEmbeddedServiceFactory
{
    /// <summary>
    /// A service that serves <paramref name="content"/> and, when <paramref name="database"/> is given,
    /// keeps the players in that file, on <paramref name="clock"/>'s time; null (logged) when it cannot have a port.
    /// </summary>
    IEmbeddedService? Start(HostedContent? content, string? database, TimeProvider clock, DebugLog log);
}
