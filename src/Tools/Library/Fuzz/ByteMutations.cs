/*
 * Makes one damaged copy of a byte array for each call, with a text that says what was done.
 * Mutate draws one of six kinds of damage, and Run picks the stretch of bytes for three of them.
 * Each choice comes from the caller's generator, so a generator in the same state damages the same
 * seed in the same way.
 */
namespace Tintaria.Tools.Library.Fuzz;

/// <summary>Blind damage to bytes: cut short, flipped bits, overwritten, removed, inserted or repeated runs.</summary>
public static class ByteMutations
{
    public static FuzzMutant Mutate(byte[] seed, Random random)
    {
        // Bit flips and overwrites work in place, so they need their own copy of the seed.
        var bytes = seed.ToArray();
        switch (random.Next(6))
        {
            case 0:
                var length = bytes.Length == 0 ? 0 : random.Next(bytes.Length);
                return new(bytes[..length], $"truncated to {length} of {seed.Length} bytes");
            case 1:
                // The same bit can be drawn twice and flip back, so the text counts draws, not
                // changed bits.
                var flips = 1 + random.Next(8);
                for (var i = 0; i < flips && bytes.Length > 0; i++)
                {
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }
                return new(bytes, $"{flips} bit(s) flipped");
            case 2:
                var (start, count) = Run(bytes.Length, random);
                var fill = random.Next(3);
                for (var i = start; i < start + count; i++)
                {
                    bytes[i] = fill switch { 0 => 0, 1 => 0xFF, _ => (byte)random.Next(256) };
                }
                return new(bytes, $"{count} bytes at {start} overwritten");
            case 3:
                (start, count) = Run(bytes.Length, random);
                return new([.. bytes[..start], .. bytes[(start + count)..]], $"{count} bytes at {start} removed");
            case 4:
                // The bound is one past the last index, so the bytes can also land at the very
                // end.
                var at = random.Next(bytes.Length + 1);
                var inserted = new byte[1 + random.Next(64)];
                random.NextBytes(inserted);
                return new([.. bytes[..at], .. inserted, .. bytes[at..]], $"{inserted.Length} random bytes inserted at {at}");
            default:
                (start, count) = Run(bytes.Length, random);
                var times = 2 + random.Next(50);
                var repeated = Enumerable.Repeat(bytes[start..(start + count)], times).SelectMany(b => b);
                return new([.. bytes[..start], .. repeated, .. bytes[(start + count)..]], $"{count} bytes at {start} repeated {times} times");
        }
    }

    /// <summary>A short run inside a buffer of <paramref name="length"/> bytes.</summary>
    static (int Start, int Count) Run(int length, Random random)
    {
        if (length == 0)
        {
            return (0, 0);
        }
        var start = random.Next(length);
        // One to 32 bytes, clipped at the buffer's end: length 10, start 8 and a drawn 5 give a
        // run of 2.
        return (start, Math.Min(length - start, 1 + random.Next(32)));
    }
}
