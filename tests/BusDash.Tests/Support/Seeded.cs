using CsCheck;

namespace BusDash.Tests.Support;

/// <summary>
/// Runs a property over inputs that a CsCheck generator draws from a fixed seed, one after another,
/// so every run on every machine tries the same inputs and a failure names the input that broke it.
/// </summary>
public static class Seeded
{
    public static void ForAll<T>(Gen<T> gen, int count, ulong seed, Action<T> property, Func<T, string>? print = null)
    {
        var random = new PCG(1, seed);
        for (int i = 0; i < count; i++)
        {
            T input = gen.Generate(random, null, out _);
            try
            {
                property(input);
            }
            catch (Exception e)
            {
                throw new InvalidOperationException($"input {i} of seed {seed} breaks the property: {(print is null ? input?.ToString() : print(input))}", e);
            }
        }
    }
}
