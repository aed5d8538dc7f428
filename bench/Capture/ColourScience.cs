/*
 * Turns sRGB colours into CIELAB and measures how far apart two colours look. Difference sends
 * both colours through Lab and hands the results to DeltaE2000, which also takes CIELAB values
 * directly. SelfCheck feeds DeltaE2000 two pairs with known answers. The methods share no state,
 * so they can be called in any order.
 */
namespace Tintaria.Bench.Capture;

/// <summary>sRGB to CIELAB (D65) and the CIEDE2000 colour difference.</summary>
static class ColourScience
{
    public static (double L, double A, double B) Lab(double r, double g, double b)
    {
        // Undoes the sRGB transfer curve, since the matrix below holds only for linear light: 0.5
        // becomes about 0.214.
        static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        var (lr, lg, lb) = (Linear(r), Linear(g), Linear(b));
        // Dividing by the white point brings white to about 1 on each axis, so greys get a and b
        // near 0; the y row already sums to 1.
        var x = (0.4124564 * lr + 0.3575761 * lg + 0.1804375 * lb) / 0.95047;
        var y = 0.2126729 * lr + 0.7151522 * lg + 0.0721750 * lb;
        var z = (0.0193339 * lr + 0.1191920 * lg + 0.9503041 * lb) / 1.08883;
        // Both branches give 6/29 at the threshold, so the curve has no jump, and F(0) = 16/116
        // makes black exactly L = 0.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        var (fx, fy, fz) = (F(x), F(y), F(z));
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>CIEDE2000 between two sRGB colours given as 0..1 channels.</summary>
    public static double Difference((double R, double G, double B) first, (double R, double G, double B) second) =>
        DeltaE2000(Lab(first.R, first.G, first.B), Lab(second.R, second.G, second.B));

    /// <summary>Sharma, Wu and Dalal's first test pair gives 2.0425; the bench checks this before it counts.</summary>
    public static bool SelfCheck() => Math.Abs(DeltaE2000((50, 2.6772, -79.7751), (50, 0, -82.7485)) - 2.0425) < 1e-3 &&
        Math.Abs(DeltaE2000((50, -1.3802, -84.2814), (50, 0, -82.7485)) - 1.0000) < 1e-3;

    /// <summary>CIEDE2000 between two CIELAB colours.</summary>
    public static double DeltaE2000((double L, double A, double B) first, (double L, double A, double B) second)
    {
        var (l1, a1, b1) = first;
        var (l2, a2, b2) = second;
        double Rad(double d) => d * Math.PI / 180;
        double Deg(double r) => r * 180 / Math.PI;
        var c1 = Math.Sqrt(a1 * a1 + b1 * b1);
        var c2 = Math.Sqrt(a2 * a2 + b2 * b2);
        var cMean = (c1 + c2) / 2;
        // Close to 0.5 for greys and falling towards 0 for strong colours, so a is stretched
        // mostly near neutral.
        var g = 0.5 * (1 - Math.Sqrt(Math.Pow(cMean, 7) / (Math.Pow(cMean, 7) + Math.Pow(25, 7))));
        var (ap1, ap2) = ((1 + g) * a1, (1 + g) * a2);
        var (cp1, cp2) = (Math.Sqrt(ap1 * ap1 + b1 * b1), Math.Sqrt(ap2 * ap2 + b2 * b2));
        // Moves Atan2's -180..180 into 0..360, so -90 becomes 270; a neutral colour gets 0.
        double Hue(double b, double ap) => b == 0 && ap == 0 ? 0 : (Deg(Math.Atan2(b, ap)) + 360) % 360;
        var (hp1, hp2) = (Hue(b1, ap1), Hue(b2, ap2));
        var dL = l2 - l1;
        var dC = cp2 - cp1;
        // Takes the short way round the hue circle: from 350 to 10 is -340, corrected to 20.
        var dh = cp1 * cp2 == 0 ? 0 : Math.Abs(hp2 - hp1) <= 180 ? hp2 - hp1 : hp2 - hp1 > 180 ? hp2 - hp1 - 360 : hp2 - hp1 + 360;
        var dH = 2 * Math.Sqrt(cp1 * cp2) * Math.Sin(Rad(dh / 2));
        var lMean = (l1 + l2) / 2;
        var cpMean = (cp1 + cp2) / 2;
        // Averages across the wrap too: 350 and 10 give 0, not 180. With a neutral colour, whose
        // hue is 0, the sum is simply the other hue.
        var hMean = cp1 * cp2 == 0 ? hp1 + hp2 : Math.Abs(hp1 - hp2) <= 180 ? (hp1 + hp2) / 2 : hp1 + hp2 < 360 ? (hp1 + hp2 + 360) / 2 : (hp1 + hp2 - 360) / 2;
        var t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean)) + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        var dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        var rc = 2 * Math.Sqrt(Math.Pow(cpMean, 7) / (Math.Pow(cpMean, 7) + Math.Pow(25, 7)));
        var sl = 1 + 0.015 * Math.Pow(lMean - 50, 2) / Math.Sqrt(20 + Math.Pow(lMean - 50, 2));
        var sc = 1 + 0.045 * cpMean;
        var sh = 1 + 0.015 * cpMean * t;
        // Zero or negative, and strongest for saturated colours near hue 275, where it ties the
        // chroma and hue differences together.
        var rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }
}
