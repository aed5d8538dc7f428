namespace Tintaria.Tools.Library.Art;

/// <summary>A small deterministic random source (SplitMix64): the same seed gives the same numbers on every
/// machine and .NET version, which keeps the library's builds identical.</summary>
public sealed class SeededRandom(ulong seed)
{
    ulong state = seed;

    /// <summary>A seed from text (FNV-1a over UTF-16 code units), stable across runs unlike string.GetHashCode.</summary>
    public static ulong SeedOf(params string[] parts)
    {
        var hash = 14695981039346656037UL;
        foreach (var part in parts)
        {
            foreach (var c in part)
            {
                hash = (hash ^ c) * 1099511628211UL;
            }
            hash = (hash ^ 0x1F) * 1099511628211UL;
        }
        return hash;
    }

    public static SeededRandom For(params string[] parts) => new(SeedOf(parts));

    public ulong NextULong()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    public int Next(int maxExclusive) => (int)(NextULong() % (ulong)maxExclusive);

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    public bool Chance(float probability) => NextFloat() < probability;
}
