using System.Reflection;

namespace BusDash.Engine.Hosting;

/// <summary>
/// The version a release stamps into the build (its InformationalVersion); a build from the
/// checkout carries the development version that Directory.Build.props sets.
/// </summary>
public static class ProgramVersion
{
    public static string Current { get; } =
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
}
