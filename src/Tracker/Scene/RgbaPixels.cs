using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Tintaria.Tracker;

/// <summary>Turns OpenCV images (BGR, BGRA or gray, rows top to bottom) into the RGBA8 bytes textures take.</summary>
internal sealed class RgbaPixels : IDisposable
{
    readonly Mat converted = new();

    /// <summary>The last conversion's bytes; the array is reused while the size stays the same.</summary>
    public byte[] Bytes { get; private set; } = [];

    public int Width { get; private set; }

    public int Height { get; private set; }

    public void Convert(Mat image)
    {
        var code = image.Channels() switch
        {
            1 => ColorConversionCodes.GRAY2RGBA,
            4 => ColorConversionCodes.BGRA2RGBA,
            _ => ColorConversionCodes.BGR2RGBA,
        };
        Cv2.CvtColor(image, converted, code);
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

    public void Dispose() => converted.Dispose();
}
