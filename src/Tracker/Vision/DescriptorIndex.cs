using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// Approximate nearest-neighbour search over 256-bit binary descriptors (ORB) by multi-probe locality-sensitive
/// hashing: each of several hash tables keys a descriptor by 14 of its bits (disjoint between tables, and
/// chosen from the indexed descriptors so the buckets fill evenly), and a query looks in its own bucket and the
/// buckets one bit away in every table. Only the descriptors found there are compared in full, a few percent of
/// a book's set, while the nearest page descriptor of a camera frame's feature within 64 bits is still found
/// about 95 times in 100 (measured on bench frames; 8 tables of 14 bits cost a third of 10 of 12, which found 99).
/// </summary>
/// <remarks>
/// OpenCV's FLANN LSH index does the same in principle but, for a few thousand descriptors, its per-query overhead
/// made it slower than brute force here; this one keeps everything in flat arrays.
/// </remarks>
public sealed class DescriptorIndex
{
    /// <summary>Bytes per descriptor.</summary>
    public const int DescriptorBytes = 32;

    const int Words = DescriptorBytes / 8;

    readonly int tables;
    readonly int keyBits;
    readonly int[][] bucketStart;
    readonly int[][] bucketItems;
    // Each table's copy of the descriptors in its bucket order: a probe reads one run of memory rather than
    // jumping about the whole set, which cost more than the comparisons themselves.
    readonly ulong[][] bucketWords;
    readonly int[][] keyBitsOf;

    /// <summary>Indexes the rows of <paramref name="descriptorRows"/> (CV_8U, 32 bytes a row).</summary>
    /// <param name="descriptorRows">The descriptors to search among.</param>
    /// <param name="tables">Hash tables; more find more of the near descriptors and cost more per query.</param>
    /// <param name="keyBits">Bits per key; more make smaller buckets (cheaper) but miss more near descriptors.</param>
    public DescriptorIndex(Mat descriptorRows, int tables = 8, int keyBits = 14)
    {
        if (tables < 1 || keyBits < 4 || keyBits > 20 || tables * keyBits > DescriptorBytes * 8)
        {
            throw new ArgumentOutOfRangeException(nameof(tables), "Tables times key bits must fit in the 256 descriptor bits.");
        }
        this.tables = tables;
        this.keyBits = keyBits;
        Count = descriptorRows.Empty() ? 0 : descriptorRows.Rows;
        if (Count > 0 && (descriptorRows.Cols != DescriptorBytes || descriptorRows.Type() != MatType.CV_8UC1))
        {
            throw new ArgumentException("Descriptors must be CV_8U rows of 32 bytes.", nameof(descriptorRows));
        }
        var descriptors = ToWords(descriptorRows);
        keyBitsOf = ChooseKeyBits(descriptors, Count, tables, keyBits);
        bucketStart = new int[tables][];
        bucketItems = new int[tables][];
        bucketWords = new ulong[tables][];
        var keys = new int[Count];
        for (var t = 0; t < tables; t++)
        {
            var start = new int[(1 << keyBits) + 1];
            for (var i = 0; i < Count; i++)
            {
                keys[i] = Key(t, descriptors.AsSpan(i * Words, Words));
                start[keys[i] + 1]++;
            }
            for (var b = 0; b < 1 << keyBits; b++)
            {
                start[b + 1] += start[b];
            }
            var items = new int[Count];
            var fill = start.AsSpan(0, 1 << keyBits).ToArray();
            for (var i = 0; i < Count; i++)
            {
                items[fill[keys[i]]++] = i;
            }
            bucketStart[t] = start;
            bucketItems[t] = items;
            var ordered = new ulong[Count * Words];
            for (var k = 0; k < Count; k++)
            {
                descriptors.AsSpan(items[k] * Words, Words).CopyTo(ordered.AsSpan(k * Words, Words));
            }
            bucketWords[t] = ordered;
        }
    }

    /// <summary>Descriptors indexed.</summary>
    public int Count { get; }

    /// <summary>Packs descriptor rows into 64-bit words, four a row.</summary>
    public static ulong[] ToWords(Mat descriptorRows)
    {
        if (descriptorRows.Empty())
        {
            return [];
        }
        descriptorRows.GetArray(out byte[] bytes);
        return MemoryMarshal.Cast<byte, ulong>(bytes).ToArray();
    }

    /// <summary>Hamming distance between two descriptors held as four words each.</summary>
    public static int Distance(ReadOnlySpan<ulong> a, ReadOnlySpan<ulong> b) =>
        BitOperations.PopCount(a[0] ^ b[0]) + BitOperations.PopCount(a[1] ^ b[1]) +
        BitOperations.PopCount(a[2] ^ b[2]) + BitOperations.PopCount(a[3] ^ b[3]);

    /// <summary>
    /// Fills <paramref name="nearest"/> with the closest indexed descriptors found for <paramref name="query"/>
    /// (four words), closest first, none farther than <paramref name="maxDistance"/>; returns how many it holds.
    /// </summary>
    public int Search(ReadOnlySpan<ulong> query, Span<DMatch> nearest, int queryIndex, int maxDistance)
    {
        if (nearest.IsEmpty)
        {
            return 0;
        }
        ulong q0 = query[0], q1 = query[1], q2 = query[2], q3 = query[3];
        var held = 0;
        var worst = maxDistance;
        for (var t = 0; t < tables; t++)
        {
            var key = Key(t, query);
            var start = bucketStart[t];
            ref var items = ref MemoryMarshal.GetArrayDataReference(bucketItems[t]);
            ref var words = ref MemoryMarshal.GetArrayDataReference(bucketWords[t]);
            // The query's own bucket, then every bucket whose key differs in one bit.
            for (var flip = -1; flip < keyBits; flip++)
            {
                var probe = flip < 0 ? key : key ^ (1 << flip);
                for (int k = start[probe], end = start[probe + 1]; k < end; k++)
                {
                    ref var d = ref Unsafe.Add(ref words, k * Words);
                    var distance = BitOperations.PopCount(q0 ^ d) + BitOperations.PopCount(q1 ^ Unsafe.Add(ref d, 1)) +
                        BitOperations.PopCount(q2 ^ Unsafe.Add(ref d, 2)) + BitOperations.PopCount(q3 ^ Unsafe.Add(ref d, 3));
                    if (distance > worst)
                    {
                        continue;
                    }
                    var row = Unsafe.Add(ref items, k);
                    if (Holds(nearest[..held], row))
                    {
                        continue;
                    }
                    // Insertion into the short sorted list of the nearest so far.
                    var at = Math.Min(held, nearest.Length - 1);
                    while (at > 0 && nearest[at - 1].Distance > distance)
                    {
                        nearest[at] = nearest[at - 1];
                        at--;
                    }
                    nearest[at] = new DMatch(queryIndex, row, distance);
                    held = Math.Min(held + 1, nearest.Length);
                    if (held == nearest.Length)
                    {
                        worst = (int)nearest[held - 1].Distance - 1;
                    }
                }
            }
        }
        return held;
    }

    // A near descriptor sits in the query's bucket of most tables; it is kept once.
    static bool Holds(ReadOnlySpan<DMatch> nearest, int row)
    {
        foreach (var m in nearest)
        {
            if (m.TrainIdx == row)
            {
                return true;
            }
        }
        return false;
    }

    // The bits of a page's descriptors are far from independent coin flips (line art gives many alike patches), so
    // random key bits would pile most descriptors into a few buckets. Each table instead takes, one at a time,
    // the unused bit that spreads a sample of the descriptors most evenly over its buckets (fewest same-bucket
    // pairs). Deterministic: the same descriptors give the same index.
    static int[][] ChooseKeyBits(ulong[] words, int count, int tables, int keyBits)
    {
        const int SampleSize = 1500;
        var step = Math.Max(1, count / SampleSize);
        var sample = Enumerable.Range(0, (count + step - 1) / step).Select(i => i * step).Where(i => i < count).ToArray();
        var used = new bool[DescriptorBytes * 8];
        var chosenBits = new int[tables][];
        var keys = new int[sample.Length];
        var histogram = new int[1 << keyBits];
        for (var t = 0; t < tables; t++)
        {
            Array.Clear(keys);
            var chosen = new int[keyBits];
            for (var b = 0; b < keyBits; b++)
            {
                var best = -1;
                var bestPairs = long.MaxValue;
                for (var bit = 0; bit < used.Length; bit++)
                {
                    if (used[bit])
                    {
                        continue;
                    }
                    Array.Clear(histogram, 0, 2 << b);
                    for (var i = 0; i < sample.Length; i++)
                    {
                        histogram[(keys[i] << 1) | Bit(words, sample[i], bit)]++;
                    }
                    long pairs = 0;
                    for (var h = 0; h < 2 << b; h++)
                    {
                        pairs += (long)histogram[h] * histogram[h];
                    }
                    if (pairs < bestPairs)
                    {
                        (best, bestPairs) = (bit, pairs);
                    }
                }
                used[best] = true;
                chosen[b] = best;
                for (var i = 0; i < sample.Length; i++)
                {
                    keys[i] = (keys[i] << 1) | Bit(words, sample[i], best);
                }
            }
            // Key() puts bit b of the key at position b; the greedy order built it from the top down.
            Array.Reverse(chosen);
            chosenBits[t] = chosen;
        }
        return chosenBits;
    }

    static int Bit(ulong[] words, int row, int bit) => (int)((words[row * Words + (bit >> 6)] >> (bit & 63)) & 1);

    int Key(int table, ReadOnlySpan<ulong> d)
    {
        var bits = keyBitsOf[table];
        var key = 0;
        for (var b = 0; b < keyBits; b++)
        {
            var bit = bits[b];
            key |= (int)((d[bit >> 6] >> (bit & 63)) & 1) << b;
        }
        return key;
    }
}
