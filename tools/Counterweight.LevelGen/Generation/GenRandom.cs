namespace Counterweight.LevelGen.Generation;

/// <summary>
/// The generator's own random numbers (SplitMix64): the same seed gives the same draws on every runtime and machine,
/// which System.Random does not promise across .NET versions.
/// </summary>
public sealed class GenRandom
{
    private ulong m_State;

    public GenRandom(ulong seed) => m_State = seed;

    public ulong Next()
    {
        ulong z = m_State += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number in [min, max], both included.</summary>
    public int Int(int min, int max) => min + (int)(Next() % (ulong)(max - min + 1));

    /// <summary>A number in [min, max) rounded to hundredths, so sources read as a designer would write them.</summary>
    public double Range(double min, double max) => Math.Round(min + (Next() >> 11) * (1.0 / (1UL << 53)) * (max - min), 2);

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count - 1)];

    public bool Coin() => (Next() & 1) == 1;

    /// <summary>A seed for the k-th candidate of a run, so a candidate depends on its seed and number only.</summary>
    public static ulong Derive(ulong seed, int k) => new GenRandom(seed * 0x100000001B3UL + (ulong)k).Next();
}
