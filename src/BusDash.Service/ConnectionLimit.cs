using System.Runtime.InteropServices;

namespace BusDash.Service;

/// <summary>
/// How many connections the server holds open at once when no setting says. Each connection is a
/// file handle, and a process out of handles aborts (the runtime cannot even write its log line), so
/// the limit stays below the process's limit of open files: the soft RLIMIT_NOFILE (which .NET raises
/// to the hard limit as it starts), less the handles open already and a reserve for those opened later
/// (the database's connections, the assemblies loaded as they are first used, the log, the content
/// files being read). Windows has no such limit, and none is set there.
/// </summary>
internal static partial class ConnectionLimit
{
    /// <summary>The fewest connections a limit allows, however few handles are left.</summary>
    public const long Fewest = 16;

    private const int LinuxOpenFiles = 7;
    private const int BsdOpenFiles = 8;

    /// <summary>The limit for a process allowed <paramref name="handles"/> open files, <paramref name="open"/> of them open now.</summary>
    public static long Within(long handles, long open) => Math.Max(Fewest, handles - open - Reserve(handles));

    /// <summary>The handles kept for what opens after the server starts: an eighth of them, and 256 at least.</summary>
    public static long Reserve(long handles) => Math.Max(256, handles / 8);

    /// <summary>The limit for this process; null where the system sets none.</summary>
    public static long? ForThisProcess()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            return null;
        if (getrlimit(OperatingSystem.IsLinux() ? LinuxOpenFiles : BsdOpenFiles, out Limit limit) != 0 || limit.Soft > long.MaxValue)
            return null;
        return Within((long)limit.Soft, OpenNow());
    }

    /// <summary>The file handles this process has open, as the system lists them.</summary>
    private static long OpenNow()
    {
        try
        {
            return Directory.EnumerateFileSystemEntries(OperatingSystem.IsLinux() ? "/proc/self/fd" : "/dev/fd").LongCount();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Limit
    {
        public ulong Soft;
        public ulong Hard;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int getrlimit(int resource, out Limit limit);
}
