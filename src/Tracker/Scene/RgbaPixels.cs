using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Tintaria.Tracker;

/// <summary>
/// Turns OpenCV images (BGR, BGRA or gray, rows top to bottom) into the RGBA8 bytes textures take, laid out the way
/// <see cref="ImageFlips"/> say a camera texture holds its picture.
/// </summary>
internal sealed class RgbaPixels : IDisposable
{
    readonly Mat rgba = new();
    readonly Mat turned = new();

    /// <summary>The last conversion's bytes; the array is reused while the size stays the same.</summary>
    public byte[] Bytes { get; private set; } = [];

    public int Width { get; private set; }

    public int Height { get; private set; }

    public void Convert(Mat image, ImageFlips flips = default)
    {
        var code = image.Channels() switch
        {
            1 => ColorConversionCodes.GRAY2RGBA,
            4 => ColorConversionCodes.BGRA2RGBA,
            _ => ColorConversionCodes.BGR2RGBA,
        };
        Cv2.CvtColor(image, rgba, code);
        var converted = Lay(flips);
        int width = converted.Width, height = converted.Height;
        var length = width * height * 4;
        if (Bytes.Length != length)
        {
            Bytes = new byte[length];
        }
        Width = width;
        Height = height;
        if (converted.IsContinuous())
        {
            Marshal.Copy(converted.Data, Bytes, 0, length);
        }
        else
        {
            var row = width * 4;
            for (var y = 0; y < height; y++)
            {
                Marshal.Copy(converted.Ptr(y), Bytes, y * row, row);
            }
        }
    }

    // Texture coordinate (s, t) must show the view position flips(s, t); worked out per row of the flips table.
    Mat Lay(ImageFlips flips)
    {
        switch (flips)
        {
            case { Rotate90: true }:
                Cv2.Transpose(rgba, turned);
                if (!flips.FlipX && !flips.FlipY)
                {
                    Cv2.Flip(turned, turned, FlipMode.XY);
                }
                else if (flips.FlipX != flips.FlipY)
                {
                    Cv2.Flip(turned, turned, flips.FlipX ? FlipMode.X : FlipMode.Y);
                }
                return turned;
            case { FlipX: false, FlipY: false }:
                return rgba;
            default:
                Cv2.Flip(rgba, turned, flips.FlipX && flips.FlipY ? FlipMode.XY : flips.FlipY ? FlipMode.X : FlipMode.Y);
                return turned;
        }
    }

    public void Dispose()
    {
        rgba.Dispose();
        turned.Dispose();
    }
}
