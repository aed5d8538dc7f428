/*
 * Checks PNG encoding and the screen's size and orientation. The encoder is tested in two ways, by
 * header bytes at fixed offsets and by decoding the result with raylib and comparing colours. The
 * orientation test works through static overrides on Screen and clears them afterwards.
 */
using Raylib_cs;
using System.Buffers.Binary;

namespace Tintaria.Host.Tests;

[Collection("Window")]
public sealed class EncodingAndScreenTests
{
    /// <summary>
    /// Six RGBA pixels, three to a row. The third is blue with alpha 0, so colour lost under full
    /// transparency would show.
    /// </summary>
    static readonly byte[] Picture = [255, 0, 0, 128, 0, 255, 0, 255, 0, 0, 255, 0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120];

    [Theory]
    [InlineData(false, 2, 3)]
    [InlineData(true, 6, 4)]
    public void PngHasAlphaOnlyWhenAsked(bool withAlpha, int colourType, int channels)
    {
        var png = TextureEncoding.EncodeToPng(Picture, 3, 2, withAlpha);

        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(8, png[24]);
        Assert.Equal(colourType, png[25]);
        var decoded = Decode(png);
        for (var p = 0; p < 6; p++)
        {
            for (var c = 0; c < 3; c++)
            {
                // Picture has four bytes a pixel and decoded three or four: the green of pixel 1
                // is at 5 in one and at 4 or 5 in the other.
                Assert.Equal(Picture[p * 4 + c], decoded[p * channels + c]);
            }
        }
    }

    [Fact]
    public void EncodingRejectsAMismatchedBuffer() =>
        Assert.Throws<ArgumentException>(() => TextureEncoding.EncodeToPng(new byte[10], 3, 2, false));

    /// <summary>
    /// A square counts as landscape, as 600 by 600 shows.
    /// </summary>
    [Theory]
    [InlineData(540, 1170, ScreenOrientation.Portrait)]
    [InlineData(1280, 720, ScreenOrientation.LandscapeLeft)]
    [InlineData(600, 600, ScreenOrientation.LandscapeLeft)]
    public void OrientationFollowsTheShape(int width, int height, ScreenOrientation expected)
    {
        try
        {
            Screen.SizeOverride = (width, height);
            Assert.Equal(expected, Screen.Orientation);
            Screen.OrientationOverride = ScreenOrientation.PortraitUpsideDown;
            Assert.Equal(ScreenOrientation.PortraitUpsideDown, Screen.Orientation);
        }
        finally
        {
            // The overrides are static, so leaving them set would change the size and orientation
            // that later tests see.
            Screen.SizeOverride = null;
            Screen.OrientationOverride = null;
        }
        Assert.Equal(WindowFixture.Width, Screen.Width);
    }

    /// <summary>Pixels as stored in the file, through the decoder raylib uses for loading.</summary>
    static unsafe byte[] Decode(byte[] png)
    {
        using var type = ".png".ToUtf8Buffer();
        fixed (byte* data = png)
        {
            var image = Raylib_cs.Raylib.LoadImageFromMemory(type.AsPointer(), data, png.Length);
            try
            {
                var size = image.Width * image.Height * (image.Format == Raylib_cs.PixelFormat.UncompressedR8G8B8 ? 3 : 4);
                // The pixels are copied out before UnloadImage frees the memory they lie in.
                return new ReadOnlySpan<byte>(image.Data, size).ToArray();
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
    }
}
