using System.Numerics;

namespace Lumo.Capture;

/// <summary>
/// The arithmetic of the light correction: which of the whites found about the page are paper, and the white that
/// varies linearly across the picture fitted to them (a lamp to one side lights the page unevenly).
/// </summary>
public static class PaperWhiteFit
{
    /// <summary>
    /// How far a cell's paper may lie from the rim's paper in chromaticity (its colour over the sum of its
    /// channels) and still be paper. A cell a child filled all over with colour (a margin, a border band, the sky
    /// behind the drawing) has no paper, and its brightest pixels are that colour: taken for white, it would tint
    /// every captured colour the other way (a light blue sky turned a purple mane pink). Paper under one light
    /// has one chromaticity all over, whatever the lamp's tint and fall-off.
    /// </summary>
    public const float MostChromaDistance = 0.03f;

    /// <summary>Without a rim to go by: how much more saturated than the least saturated cell's paper a cell's may be.</summary>
    public const float MostPaperSaturation = 0.12f;

    /// <summary>
    /// The least share of the brightest paper's weakest channel a cell's paper keeps: a cell of dark fill or ink is
    /// colourless too, but it is not paper, however far the lamp falls off across the page.
    /// </summary>
    public const float LeastPaperBrightness = 0.6f;

    /// <summary>
    /// How far the fitted white may stray beyond the paper it was fitted to, anywhere on the page in view. Paper
    /// found along one edge only (a page coloured all over, little of its rim in view) fixes no slope across the
    /// page; extrapolated, such a white falls to nothing on one side and climbs past any paper on the other, and
    /// dividing by it washes the capture out there and burns it on the other side.
    /// </summary>
    public const float MostStray = 0.35f;

    /// <summary>
    /// Marks unusable the cells whose paper is not paper: much darker in its weakest channel than the brightest
    /// cell's, or of another chromaticity than <paramref name="rim"/> (the paper round the page), or, without a
    /// rim, clearly more saturated (1 - weakest / strongest channel) than the least saturated bright cell's.
    /// Gives how many stay usable.
    /// </summary>
    public static int LeaveOutFills(ReadOnlySpan<Vector3> whites, Span<bool> usable, Vector3? rim = null)
    {
        var brightest = 0f;
        for (var cell = 0; cell < whites.Length; cell++)
        {
            if (usable[cell])
            {
                brightest = MathF.Max(brightest, Weakest(whites[cell]));
            }
        }
        var least = float.MaxValue;
        for (var cell = 0; cell < whites.Length; cell++)
        {
            usable[cell] = usable[cell] && Weakest(whites[cell]) >= LeastPaperBrightness * brightest;
            if (usable[cell])
            {
                least = MathF.Min(least, Saturation(whites[cell]));
            }
        }
        var kept = 0;
        for (var cell = 0; cell < whites.Length; cell++)
        {
            usable[cell] = usable[cell] && (rim is { } paper
                ? SameChroma(whites[cell], paper)
                : Saturation(whites[cell]) <= least + MostPaperSaturation);
            kept += usable[cell] ? 1 : 0;
        }
        return kept;
    }

    /// <summary>
    /// How much dimmer than the rim's paper a cell's paper may be where both are seen. The rim lies at the paper's
    /// very edge, where it is a little dimmer than inside (5 % on the virtual desk), so a cell of paper is at least as
    /// bright; a cell much dimmer is a dull fill, as colourless as paper (grey crayon, a fill in shadow).
    /// </summary>
    public const float MostDimmerThanRim = 0.95f;

    /// <summary>
    /// Marks unusable the whites much dimmer in their weakest channel than <paramref name="rim"/>, the white fitted to
    /// the rim's paper alone, says the paper is at their places.
    /// </summary>
    public static void LeaveOutDimmerThanRim(ReadOnlySpan<Vector3> whites, ReadOnlySpan<Vector2> places, Span<bool> usable,
        (Vector3 White, Vector3 AlongU, Vector3 AlongV) rim)
    {
        for (var p = 0; p < whites.Length; p++)
        {
            var paper = rim.White + rim.AlongU * places[p].X + rim.AlongV * places[p].Y;
            usable[p] = usable[p] && Weakest(whites[p]) >= MostDimmerThanRim * Weakest(paper);
        }
    }

    /// <summary>
    /// The white at texture coordinate (0, 0) and its change along u and v, fitted to the usable whites at their
    /// places: a plane where <see cref="Plane"/> finds one, otherwise the whites' mean, the same all over.
    /// </summary>
    public static (Vector3 White, Vector3 AlongU, Vector3 AlongV) Fit(ReadOnlySpan<Vector3> whites, ReadOnlySpan<Vector2> places,
        ReadOnlySpan<bool> usable, ReadOnlySpan<Vector2> span, ReadOnlySpan<bool> inSpan) =>
        Plane(whites, places, usable, span, inSpan) ?? (Mean(whites, usable), Vector3.Zero, Vector3.Zero);

    /// <summary>
    /// The plane white(u, v) = white + along u * u + along v * v fitted to the usable whites at their places, when at
    /// least three fix one that stays within <see cref="MostStray"/> of them at every place in
    /// <paramref name="span"/> marked in <paramref name="inSpan"/> (the page in view); else null.
    /// </summary>
    public static (Vector3 White, Vector3 AlongU, Vector3 AlongV)? Plane(ReadOnlySpan<Vector3> whites, ReadOnlySpan<Vector2> places,
        ReadOnlySpan<bool> usable, ReadOnlySpan<Vector2> span, ReadOnlySpan<bool> inSpan)
    {
        var (count, least, most) = (0, float.MaxValue, 0f);
        for (var p = 0; p < whites.Length; p++)
        {
            if (usable[p])
            {
                count++;
                least = MathF.Min(least, Weakest(whites[p]));
                most = MathF.Max(most, Strongest(whites[p]));
            }
        }
        if (count < 3 || !FitPlane(whites, places, usable, out var a, out var b, out var c))
        {
            return null;
        }
        for (var n = 0; n < span.Length; n++)
        {
            var white = a + b * span[n].X + c * span[n].Y;
            if (inSpan[n] && (Weakest(white) < (1 - MostStray) * least || Strongest(white) > (1 + MostStray) * most))
            {
                return null;
            }
        }
        return (a, b, c);
    }

    static Vector3 Mean(ReadOnlySpan<Vector3> whites, ReadOnlySpan<bool> usable)
    {
        var (sum, count) = (Vector3.Zero, 0);
        for (var p = 0; p < whites.Length; p++)
        {
            if (usable[p])
            {
                (sum, count) = (sum + whites[p], count + 1);
            }
        }
        return sum / Math.Max(1, count);
    }

    /// <summary>Whether <paramref name="colour"/> has about the chromaticity of <paramref name="paper"/>.</summary>
    public static bool SameChroma(Vector3 colour, Vector3 paper) => Vector3.Distance(Chroma(colour), Chroma(paper)) <= MostChromaDistance;

    public static float Weakest(Vector3 c) => MathF.Min(c.X, MathF.Min(c.Y, c.Z));

    static float Strongest(Vector3 c) => MathF.Max(c.X, MathF.Max(c.Y, c.Z));

    static float Saturation(Vector3 c) => 1 - Weakest(c) / MathF.Max(Strongest(c), 1e-6f);

    static Vector3 Chroma(Vector3 c) => c / MathF.Max(c.X + c.Y + c.Z, 1e-6f);

    // Least squares white(u, v) = a + b u + c v over the usable whites at their places, per channel.
    static bool FitPlane(ReadOnlySpan<Vector3> whites, ReadOnlySpan<Vector2> places, ReadOnlySpan<bool> usable,
        out Vector3 a, out Vector3 b, out Vector3 c)
    {
        double s1 = 0, su = 0, sv = 0, suu = 0, suv = 0, svv = 0;
        Vector3 sw = default, swu = default, swv = default;
        for (var p = 0; p < whites.Length; p++)
        {
            if (!usable[p])
            {
                continue;
            }
            var (u, v, w) = (places[p].X, places[p].Y, whites[p]);
            s1++;
            su += u;
            sv += v;
            suu += u * u;
            suv += u * v;
            svv += v * v;
            sw += w;
            swu += w * u;
            swv += w * v;
        }
        var m = new Matrix4x4((float)s1, (float)su, (float)sv, 0, (float)su, (float)suu, (float)suv, 0, (float)sv, (float)suv, (float)svv, 0, 0, 0, 0, 1);
        a = b = c = default;
        if (MathF.Abs(m.GetDeterminant()) < 1e-9f || !Matrix4x4.Invert(m, out var inverse))
        {
            return false;
        }
        a = inverse.M11 * sw + inverse.M12 * swu + inverse.M13 * swv;
        b = inverse.M21 * sw + inverse.M22 * swu + inverse.M23 * swv;
        c = inverse.M31 * sw + inverse.M32 * swu + inverse.M33 * swv;
        return true;
    }
}
