using CsCheck;

namespace BusDash.Tests.Support;

/// <summary>Runs a property on the same seeds every time, so that a run on CI tries what a run here tried.</summary>
public static class Seeded
{
    /// <summary>Each of <paramref name="count"/> seeds is one case; a failing case is reported with its seed.</summary>
    public static void Check<T>(Gen<T> gen, Action<T> property, int count, uint stream = 14)
    {
        for (ulong k = 0; k < (ulong)count; k++)
            gen.Sample(property, seed: new PCG(stream, k).ToString(), iter: 1, threads: 1);
    }
}
