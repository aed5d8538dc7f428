using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker;
using Tintaria.Tracker.Tracking;

namespace Lumo.Capture;

/// <summary>
/// Corrects the capture for the light, using the page itself: while the page is tracked it looks at the camera
/// picture all over the printed page, takes in each part of the page the brightest, most colourless pixels as its
/// white paper, fits a white that varies linearly across the picture (a lamp to one side lights the page unevenly)
/// and hands it to the region material, whose shader divides every colour by it. That undoes both the light's colour
/// (white balance) and its level (exposure). Disabling the component turns the correction off.
/// </summary>
public sealed class PaperWhiteBalance : Behaviour
{
    public const string WhiteName = "_PaperWhite";
    public const string WhiteUName = "_PaperWhiteU";
    public const string WhiteVName = "_PaperWhiteV";

    /// <summary>Samples across and down the page; cells across and down in which the paper's white is found.</summary>
    const int Columns = 28, Rows = 40, CellColumns = 4, CellRows = 4;

    /// <summary>
    /// A ring of samples round the grid, this share of the page in from its edge: the paper's rim outside the
    /// printed frame, which children seldom colour, is what paper a page coloured all over still shows.
    /// </summary>
    const double RimInset = 0.012;

    const int GridColumns = Columns + 2, GridRows = Rows + 2;

    /// <summary>The share of each cell's samples taken as paper: its brightest in the weakest channel.</summary>
    const float PaperShare = 0.2f;

    /// <summary>How much of a new measurement goes into the white each frame.</summary>
    const float Smoothing = 0.35f;

    readonly Vector3[] colour = new Vector3[GridColumns * GridRows];
    readonly Vector2[] where = new Vector2[GridColumns * GridRows];
    readonly float[] weakest = new float[GridColumns * GridRows];
    readonly bool[] seen = new bool[GridColumns * GridRows];
    readonly float[] keyScratch = new float[GridColumns * GridRows];
    readonly Vector3[] cellWhite = new Vector3[CellColumns * CellRows];
    readonly Vector2[] cellWhere = new Vector2[CellColumns * CellRows];
    readonly bool[] cellUsable = new bool[CellColumns * CellRows];
    bool hasWhite;
    long measuredFrame = -1;

    public RegionCapture? Capture;
    public RegionPlacement? Placement;
    public VideoBackground? Background;

    /// <summary>The white at texture coordinate (0, 0) and its change along u and along v.</summary>
    public Vector3 White { get; private set; } = Vector3.One;

    public Vector3 WhiteU { get; private set; }

    public Vector3 WhiteV { get; private set; }

    protected override void LateUpdate() => Measure();

    protected override void OnDisable()
    {
        hasWhite = false;
        Capture?.RegionCaptureMaterial?.SetColor(WhiteName, new Vector4(1, 1, 1, 0));
    }

    /// <summary>Measures the frame on the background again, even when it was measured already.</summary>
    public void Remeasure()
    {
        measuredFrame = -1;
        Measure();
    }

    /// <summary>Measures the paper in the picture on the background (once per camera frame) and applies it.</summary>
    public void Measure()
    {
        if (!IsActiveAndEnabled || Capture is null || Placement?.Page is not { } page || !page.IsAlive() || !page.CurrentStatus.IsFound() ||
            Background is not { } background || background.Texture is not { } texture || Capture.ARCamera is not { } camera ||
            background.FrameIndex == measuredFrame)
        {
            return;
        }
        measuredFrame = background.FrameIndex;
        if (MeasurePage(page, camera, background.Pixels, texture.Width, texture.Height) is var (white, du, dv))
        {
            if (hasWhite)
            {
                white = Vector3.Lerp(White, white, Smoothing);
                du = Vector3.Lerp(WhiteU, du, Smoothing);
                dv = Vector3.Lerp(WhiteV, dv, Smoothing);
            }
            (White, WhiteU, WhiteV, hasWhite) = (white, du, dv, true);
        }
        if (hasWhite && Capture.RegionCaptureMaterial is { } material)
        {
            material.SetColor(WhiteName, new Vector4(White, 1));
            material.SetColor(WhiteUName, new Vector4(WhiteU, 0));
            material.SetColor(WhiteVName, new Vector4(WhiteV, 0));
        }
    }

    (Vector3, Vector3, Vector3)? MeasurePage(TrackableBehaviour page, Camera camera, ReadOnlySpan<byte> pixels, int width, int height)
    {
        if (pixels.Length < width * height * 4 || width == 0 || height == 0)
        {
            return null;
        }
        var toClip = RegionCapture.ViewportMatrix(page.Transform, camera);
        var geometry = page.Page;
        for (var j = 0; j < GridRows; j++)
        {
            for (var i = 0; i < GridColumns; i++)
            {
                var pu = Place(i, Columns);
                var pv = Place(j, Rows);
                var point = new Vector3((float)((pu - 0.5) * geometry.Width), 0, (float)((pv - 0.5) * geometry.Height));
                var st = Capture!.TextureCoordinate(RegionCapture.ToViewport(point, toClip));
                var n = j * GridColumns + i;
                seen[n] = st.X is >= 0 and < 1 && st.Y is > 0 and <= 1;
                if (!seen[n])
                {
                    continue;
                }
                var x = (int)(st.X * width);
                var y = Math.Min(height - 1, (int)((1 - st.Y) * height));
                var at = (y * width + x) * 4;
                var c = new Vector3(pixels[at], pixels[at + 1], pixels[at + 2]) / 255f;
                colour[n] = c;
                where[n] = st;
                weakest[n] = MathF.Min(c.X, MathF.Min(c.Y, c.Z));
            }
        }
        for (var cell = 0; cell < cellWhite.Length; cell++)
        {
            cellUsable[cell] = CellPaper(cell, out cellWhite[cell], out cellWhere[cell]);
        }
        var cells = LeaveOutFills(cellWhite, cellUsable, RimPaper());
        if (cells == 0)
        {
            return null;
        }
        return cells >= 3 && FitPlane(out var a, out var b, out var d) ? (a, b, d) : (Average(), Vector3.Zero, Vector3.Zero);
    }

    // Page share of sample `k` of a grid line of `count` inner samples and the rim's two: the inner ones are kept
    // off the edge by 3 %, where the desk shows through a pose a little off, and the rim's sit just inside it.
    static double Place(int k, int count) =>
        k == 0 ? RimInset : k == count + 1 ? 1 - RimInset : 0.03 + 0.94 * (k - 0.5) / count;

    // The first and one past the last grid line of cell `c` of `cells` along a grid of `count` inner samples; the
    // cells at the ends take the rim's samples too.
    static (int, int) CellLines(int c, int cells, int count) =>
        (c == 0 ? 0 : 1 + c * count / cells, c == cells - 1 ? count + 2 : 1 + (c + 1) * count / cells);

    // The cell's paper: the mean colour and place of its samples brightest in their weakest channel.
    bool CellPaper(int cell, out Vector3 white, out Vector2 place)
    {
        var (ci, cj) = (cell % CellColumns, cell / CellColumns);
        var (i0, i1) = CellLines(ci, CellColumns, Columns);
        var (j0, j1) = CellLines(cj, CellRows, Rows);
        var count = 0;
        for (var j = j0; j < j1; j++)
        {
            for (var i = i0; i < i1; i++)
            {
                if (seen[j * GridColumns + i])
                {
                    keyScratch[count++] = weakest[j * GridColumns + i];
                }
            }
        }
        white = default;
        place = default;
        if (count < 8)
        {
            return false;
        }
        Array.Sort(keyScratch, 0, count);
        var threshold = keyScratch[Math.Clamp((int)(count * (1 - PaperShare)), 0, count - 1)];
        var taken = 0;
        for (var j = j0; j < j1; j++)
        {
            for (var i = i0; i < i1; i++)
            {
                var n = j * GridColumns + i;
                if (seen[n] && weakest[n] >= threshold)
                {
                    white += colour[n];
                    place += where[n];
                    taken++;
                }
            }
        }
        white /= taken;
        place /= taken;
        // Paper lit so dimly that its weakest channel is almost black tells nothing about the light.
        return MathF.Min(white.X, MathF.Min(white.Y, white.Z)) > 0.04f;
    }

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
                ? Vector3.Distance(Chroma(whites[cell]), Chroma(paper)) <= MostChromaDistance
                : Saturation(whites[cell]) <= least + MostPaperSaturation);
            kept += usable[cell] ? 1 : 0;
        }
        return kept;
    }

    static float Weakest(Vector3 c) => MathF.Min(c.X, MathF.Min(c.Y, c.Z));

    static float Saturation(Vector3 c) => 1 - Weakest(c) / MathF.Max(MathF.Max(c.X, MathF.Max(c.Y, c.Z)), 1e-6f);

    static Vector3 Chroma(Vector3 c) => c / MathF.Max(c.X + c.Y + c.Z, 1e-6f);

    // The paper round the page: the mean of the rim's samples brightest in their weakest channel (the desk may
    // show through where the pose is a little off, a finger may lie on it); null when too few of them are seen.
    Vector3? RimPaper()
    {
        var count = 0;
        for (var n = 0; n < seen.Length; n++)
        {
            if (seen[n] && IsRim(n))
            {
                keyScratch[count++] = weakest[n];
            }
        }
        if (count < MinRimSamples)
        {
            return null;
        }
        Array.Sort(keyScratch, 0, count);
        var threshold = keyScratch[count / 2];
        var sum = Vector3.Zero;
        var taken = 0;
        for (var n = 0; n < seen.Length; n++)
        {
            if (seen[n] && IsRim(n) && weakest[n] >= threshold)
            {
                sum += colour[n];
                taken++;
            }
        }
        var paper = sum / taken;
        return Weakest(paper) > 0.04f ? paper : null;
    }

    const int MinRimSamples = 16;

    static bool IsRim(int n) => n % GridColumns is 0 or GridColumns - 1 || n / GridColumns is 0 or GridRows - 1;

    Vector3 Average()
    {
        var sum = Vector3.Zero;
        var count = 0;
        for (var cell = 0; cell < cellWhite.Length; cell++)
        {
            if (cellUsable[cell])
            {
                sum += cellWhite[cell];
                count++;
            }
        }
        return sum / count;
    }

    // Least squares white(u, v) = a + b u + c v over the cells' whites, per channel.
    bool FitPlane(out Vector3 a, out Vector3 b, out Vector3 c)
    {
        double s1 = 0, su = 0, sv = 0, suu = 0, suv = 0, svv = 0;
        Vector3 sw = default, swu = default, swv = default;
        for (var cell = 0; cell < cellWhite.Length; cell++)
        {
            if (!cellUsable[cell])
            {
                continue;
            }
            var (u, v, w) = (cellWhere[cell].X, cellWhere[cell].Y, cellWhite[cell]);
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
