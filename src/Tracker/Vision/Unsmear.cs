using OpenCvSharp;
using Tintaria.Tracker.Sources.Virtual;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// Takes a known straight motion streak back out of pictures of one size (Wiener deconvolution): a frame swept
/// past the camera has its lines smeared into faint bands that ORB finds few corners on and that optical flow
/// slides along, and undone they are lines again. Noise and the streak's blind spots (the frequencies it wipes
/// out) are held down by the Wiener term rather than blown up.
/// </summary>
/// <remarks>
/// Spectra are kept in OpenCV's packed form for real pictures (CCS), which transforms several times faster
/// than full complex output; the filter is made once and serves every picture of the size.
/// </remarks>
public sealed class Unsmear : IDisposable
{
    // Noise-to-signal power the deconvolution allows for, against the streak's response (1 at rest). Lower
    // restores more and rings more: on bench frames 0.003 rang enough to cost matches, and 0.03 gave away
    // detail, with about as many pages found from 0.01 to 0.03.
    const double NoisePower = 0.02;

    readonly Mat? filter;
    readonly int width;
    readonly int height;
    readonly int dftWidth;
    readonly int dftHeight;

    /// <summary>A streak of (<paramref name="dx"/>, <paramref name="dy"/>) pixels, for pictures of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public Unsmear(double dx, double dy, int width, int height)
    {
        this.width = width;
        this.height = height;
        using var kernel = LineBlur.Kernel(dx, dy);
        if (kernel is null)
        {
            return;
        }
        // Padded by the streak, so the picture's edges do not wrap round into each other, and to even sizes,
        // which the packed form's layout below assumes.
        dftWidth = EvenDftSize(width + kernel.Cols);
        dftHeight = EvenDftSize(height + kernel.Rows);
        filter = WienerFilter(kernel, dftWidth, dftHeight);
    }

    /// <summary><paramref name="image"/> (8-bit, any channels, this size) with the streak taken out; a copy when it is too short to matter.</summary>
    public Mat Apply(Mat image)
    {
        if (image.Width != width || image.Height != height)
        {
            throw new ArgumentException("The picture is not of the size this streak was made for.", nameof(image));
        }
        if (filter is null)
        {
            return image.Clone();
        }
        var channels = Cv2.Split(image);
        var restored = new Mat[channels.Length];
        try
        {
            using var padded = new Mat();
            using var spectrum = new Mat();
            using var back = new Mat();
            for (var c = 0; c < channels.Length; c++)
            {
                channels[c].ConvertTo(back, MatType.CV_32FC1);
                Cv2.CopyMakeBorder(back, padded, 0, dftHeight - height, 0, dftWidth - width, BorderTypes.Reflect);
                Cv2.Dft(padded, spectrum);
                Cv2.MulSpectrums(spectrum, filter, spectrum, DftFlags.None);
                Cv2.Dft(spectrum, back, DftFlags.Inverse | DftFlags.RealOutput | DftFlags.Scale);
                restored[c] = new Mat();
                using var inside = new Mat(back, new Rect(0, 0, width, height));
                inside.ConvertTo(restored[c], MatType.CV_8UC1);
            }
            var result = new Mat();
            Cv2.Merge(restored, result);
            return result;
        }
        finally
        {
            foreach (var m in channels.Concat(restored))
            {
                m?.Dispose();
            }
        }
    }

    static int EvenDftSize(int size)
    {
        var n = Cv2.GetOptimalDFTSize(size);
        while (n % 2 != 0)
        {
            n = Cv2.GetOptimalDFTSize(n + 1);
        }
        return n;
    }

    // conj(H) / (|H|² + noise) in packed form, H the streak's spectrum with the kernel centred on the origin.
    static Mat WienerFilter(Mat kernel, int width, int height)
    {
        var psf = new float[width * height];
        int rows = kernel.Rows, cols = kernel.Cols;
        int cy = rows / 2, cx = cols / 2;
        kernel.GetArray(out float[] weights);
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < cols; x++)
            {
                psf[(y - cy + height) % height * width + (x - cx + width) % width] += weights[y * cols + x];
            }
        }
        using var spatial = new Mat(height, width, MatType.CV_32FC1);
        spatial.SetArray(psf);
        var packed = new Mat();
        Cv2.Dft(spatial, packed);
        packed.GetArray(out float[] h);
        // Packed layout (even sizes): columns 1 .. width-2 hold (re, im) pairs for every row; columns 0 and
        // width-1 hold the zero and highest horizontal frequency, themselves packed down the column: row 0 real,
        // then (re, im) pairs in rows 1 .. height-2, and row height-1 real.
        for (var y = 0; y < height; y++)
        {
            for (var x = 1; x < width - 1; x += 2)
            {
                Invert(h, y * width + x, y * width + x + 1);
            }
        }
        foreach (var x in (ReadOnlySpan<int>)[0, width - 1])
        {
            InvertReal(h, x);
            for (var y = 1; y < height - 1; y += 2)
            {
                Invert(h, y * width + x, (y + 1) * width + x);
            }
            InvertReal(h, (height - 1) * width + x);
        }
        packed.SetArray(h);
        return packed;
    }

    static void Invert(float[] h, int re, int im)
    {
        double a = h[re], b = h[im];
        var d = a * a + b * b + NoisePower;
        h[re] = (float)(a / d);
        h[im] = (float)(-b / d);
    }

    static void InvertReal(float[] h, int at)
    {
        double a = h[at];
        h[at] = (float)(a / (a * a + NoisePower));
    }

    public void Dispose() => filter?.Dispose();
}
