/*
 * Turns bench options into command-line arguments for one level and parses them back, which must
 * lose nothing.
 */
using BusDash.Bench;

namespace BusDash.Tests.Bench;

public sealed class BenchOptionsTests
{
    public static TheoryData<double?, int, bool> Cases => new()
    {
        { null, 0, false },
        { 12.5, 0, false },
        { null, 100, false },
        { 40, 0, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_run_in_its_own_process_gets_the_options_the_bench_was_given(double? seconds, int cars, bool multiplayer)
    {
        var given = new BenchOptions(null, seconds, cars, multiplayer);

        Assert.True(BenchOptions.TryParse([.. given.ToArguments(7)], out BenchOptions child));
        // Only the level may differ: it was null in the given options and is 7 in the child's.
        Assert.Equal(given with { Level = 7 }, child);
    }
}
