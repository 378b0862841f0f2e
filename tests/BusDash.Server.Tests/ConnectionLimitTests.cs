using System.Globalization;
using BusDash.Service;

namespace BusDash.Server.Tests;

public sealed class ConnectionLimitTests
{
    /// <summary>Each row: the process's limit of open files, the handles open, and the connections allowed.</summary>
    [Theory]
    [InlineData(2048, 200, 2048 - 200 - 256)]
    [InlineData(20000, 260, 20000 - 260 - 2500)]
    [InlineData(1048576, 300, 1048576 - 300 - 131072)]
    [InlineData(600, 400, ConnectionLimit.Fewest)]
    public void The_limit_leaves_the_handles_open_and_a_reserve(long handles, long open, long connections) =>
        Assert.Equal(connections, ConnectionLimit.Within(handles, open));

    [Fact]
    public void This_process_s_limit_is_below_its_limit_of_open_files()
    {
        // The soft limit as the system reports it: "Max open files  SOFT  HARD  files".
        string line = File.ReadLines("/proc/self/limits").Single(l => l.StartsWith("Max open files", StringComparison.Ordinal));
        long soft = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[3], CultureInfo.InvariantCulture);

        long? limit = ConnectionLimit.ForThisProcess();

        Assert.NotNull(limit);
        Assert.InRange(limit.Value, ConnectionLimit.Fewest, soft - ConnectionLimit.Reserve(soft));
    }
}
