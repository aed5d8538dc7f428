/*
 * Turns WAV bytes into floats by walking the file's chunks. Decode checks the header, keeps the
 * fields of the format chunk, skips chunks it does not know and hands the first data chunk to
 * Samples for conversion. The format chunk must therefore come before the data. Read does the same
 * for a file and uses its path as the name in error messages.
 */
using System.Buffers.Binary;

namespace Tintaria.Host;

/// <summary>Reads a WAV file (PCM of 8, 16, 24 or 32 bits, or 32-bit float) as interleaved float samples.</summary>
public static class WavDecoding
{
    public sealed record Sound(float[] Samples, int SampleRate, int Channels);

    /// <exception cref="InvalidDataException">Not a WAV file this reader understands.</exception>
    public static Sound Read(string path) => Decode(File.ReadAllBytes(path), path);

    public static Sound Decode(ReadOnlySpan<byte> bytes, string name = "the sound")
    {
        // The length test comes first so that the slices after it stay in range.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{name} is not a WAV file.");
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice(at, 4);
            // A chunk that claims more than the file holds is cut to what is left, so a truncated
            // recording still yields its samples. In a 100-byte file with a chunk at 36, the size
            // is at most 56.
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]), (uint)(bytes.Length - at - 8));
            var body = bytes.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // WAVE_FORMAT_EXTENSIBLE names the real format in its sub-format.
                if (format == 0xFFFE && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0)
                {
                    throw new InvalidDataException($"{name} has its sound before its format.");
                }
                return new Sound(Samples(body, format, bits, name), rate, channels);
            }
            // Chunks are padded to an even length: a size of 5 moves on by 8 + 5 + 1 = 14 bytes.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{name} holds no sound.");
    }

    static float[] Samples(ReadOnlySpan<byte> data, int format, int bits, string name)
    {
        // Fewer than 8 bits give a width of 0, which is refused below before it can be a divisor.
        var width = bits / 8;
        if (width == 0 || (format != 1 && format != 3) || (format == 3 && bits != 32))
        {
            throw new InvalidDataException($"{name}: only PCM and 32-bit float WAV files can be read.");
        }
        // Integer division drops an incomplete sample at the end.
        var samples = new float[data.Length / width];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * width, width);
            // Integers are divided by half their range, giving -1 up to just under 1. Eight-bit
            // samples are unsigned around 128, so 0 becomes -1 and 255 becomes 127/128. For 24
            // bits, shifting left and back by 8 extends the sign: FF FF FF becomes -1, not
            // 16777215.
            samples[i] = (format, bits) switch
            {
                (3, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (_, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                _ => throw new InvalidDataException($"{name}: {bits}-bit samples cannot be read."),
            };
        }
        return samples;
    }
}
