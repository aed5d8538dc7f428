namespace Tintaria.Content.Net;

/// <summary>Recognises picture files by their first bytes, so a server's error page is never taken for a picture.</summary>
static class PictureFormat
{
    static readonly byte[][] Signatures =
    [
        [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A],
        [0xFF, 0xD8, 0xFF],
        [(byte)'G', (byte)'I', (byte)'F', (byte)'8'],
        [(byte)'B', (byte)'M'],
    ];

    public static bool IsPicture(ReadOnlySpan<byte> data)
    {
        foreach (var signature in Signatures)
        {
            if (data.StartsWith(signature))
            {
                return true;
            }
        }
        return IsWebP(data);
    }

    static bool IsWebP(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data[8..12].SequenceEqual("WEBP"u8);
}
