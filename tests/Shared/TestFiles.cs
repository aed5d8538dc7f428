using System.Buffers.Binary;
using System.Text;
using Tintaria.Engine;

namespace Tintaria.Tests;

/// <summary>Sound files of the kinds the app downloads, made from a seed: content packages and MP4 videos.</summary>
public static class TestFiles
{
    /// <summary>A content package holding <paramref name="payload"/> random bytes (stored nearly as is: random bytes do not compress).</summary>
    public static byte[] Package(int payload, int seed = 1, string name = "kite")
    {
        var bytes = new byte[payload];
        new Random(seed).NextBytes(bytes);
        return new PackageBuilder(name).AddBytes("payload", "Bytes", bytes).Add("notes", new TextAsset { Text = "seed " + seed }).ToArray();
    }

    /// <summary>
    /// An MP4's box structure: 'ftyp', a 'moov' with 'mvhd' and one 'trak', and an 'mdat' of random bytes, with
    /// the track list before or after the media data as encoders write it.
    /// </summary>
    public static byte[] Mp4(int media, int seed = 1, bool trackListFirst = false)
    {
        var data = new byte[media];
        new Random(seed).NextBytes(data);
        var ftyp = Box("ftyp", [.. "isom"u8, 0, 0, 2, 0, .. "isomiso2avc1mp41"u8]);
        var moov = TrackList;
        var mdat = Box("mdat", data);
        return trackListFirst ? [.. ftyp, .. moov, .. mdat] : [.. ftyp, .. Box("free", []), .. mdat, .. moov];
    }

    /// <summary>The 'moov' box of <see cref="Mp4"/>, which ends the file unless the track list comes first.</summary>
    public static byte[] TrackList => Box("moov", [.. Box("mvhd", new byte[100]), .. Box("trak", [.. Box("tkhd", new byte[84]), .. Box("mdia", Box("mdhd", new byte[24]))])]);

    public static byte[] Box(string type, byte[] content)
    {
        var box = new byte[8 + content.Length];
        BinaryPrimitives.WriteUInt32BigEndian(box, (uint)box.Length);
        Encoding.ASCII.GetBytes(type, box.AsSpan(4));
        content.CopyTo(box, 8);
        return box;
    }

    /// <summary>The bytes with one bit flipped at <paramref name="at"/>.</summary>
    public static byte[] Flipped(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x10;
        return copy;
    }
}
