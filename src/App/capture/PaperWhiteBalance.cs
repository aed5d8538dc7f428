using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker;
using Tintaria.Tracker.Tracking;

namespace Lumo.Capture;

/// <summary>
/// Corrects the capture for the light, using the page itself: while the page is tracked it looks at the camera
/// picture all over the printed page, takes in each part of the page the brightest, most colourless pixels as its
/// white paper (or, where a child coloured that part all over, the paper of the page's rim beside it), fits a white
/// that varies linearly across the picture to those (<see cref="PaperWhiteFit"/>; a lamp to one side lights the page
/// unevenly) and hands it to the region material, whose shader divides every colour by it. That undoes both the
/// light's colour (white balance) and its level (exposure). Disabling the component turns the correction off.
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
    // The paper the white is fitted to: each cell's, then the rim's beside each cell on the page's edge.
    const int Cells = CellColumns * CellRows;
    readonly Vector3[] paperWhite = new Vector3[2 * Cells];
    readonly Vector2[] paperWhere = new Vector2[2 * Cells];
    readonly bool[] paperUsable = new bool[2 * Cells];
    readonly bool[] rimOnly = new bool[2 * Cells];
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
                weakest[n] = PaperWhiteFit.Weakest(c);
            }
        }
        var rim = RimPaper();
        for (var cell = 0; cell < Cells; cell++)
        {
            paperUsable[cell] = CellPaper(cell, out paperWhite[cell], out paperWhere[cell]);
            paperUsable[Cells + cell] = rim is { } paper && RimBeside(cell, paper, out paperWhite[Cells + cell], out paperWhere[Cells + cell]);
        }
        if (PaperWhiteFit.LeaveOutFills(paperWhite, paperUsable, rim) == 0)
        {
            return null;
        }
        // Where the rim's paper fixes a white of its own, a cell's paper must be about as bright as it says.
        paperUsable.AsSpan().CopyTo(rimOnly);
        rimOnly.AsSpan(0, Cells).Clear();
        if (PaperWhiteFit.Plane(paperWhite, paperWhere, rimOnly, where, seen) is { } rimWhite)
        {
            PaperWhiteFit.LeaveOutDimmerThanRim(paperWhite.AsSpan(0, Cells), paperWhere.AsSpan(0, Cells), paperUsable.AsSpan(0, Cells), rimWhite);
        }
        // The rim stands in for a cell's paper only where the cell has none of its own (a child coloured it all
        // over): the rim is a little dimmer than the paper inside.
        for (var cell = 0; cell < Cells; cell++)
        {
            paperUsable[Cells + cell] &= !paperUsable[cell];
        }
        return PaperWhiteFit.Fit(paperWhite, paperWhere, paperUsable, where, seen);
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
        return PaperWhiteFit.Weakest(paper) > 0.04f ? paper : null;
    }

    const int MinRimSamples = 16;

    // The rim's paper beside cell `cell` on the page's edge: the mean colour and place of its rim samples of the
    // paper's chromaticity and brightness. Paper round the whole page pins the white's slope across it, which the
    // cells cannot when a child coloured them all over.
    bool RimBeside(int cell, Vector3 paper, out Vector3 white, out Vector2 place)
    {
        var (i0, i1) = CellLines(cell % CellColumns, CellColumns, Columns);
        var (j0, j1) = CellLines(cell / CellColumns, CellRows, Rows);
        var taken = 0;
        (white, place) = (default, default);
        for (var j = j0; j < j1; j++)
        {
            for (var i = i0; i < i1; i++)
            {
                var n = j * GridColumns + i;
                if (seen[n] && IsRim(n) && weakest[n] >= PaperWhiteFit.LeastPaperBrightness * PaperWhiteFit.Weakest(paper) &&
                    PaperWhiteFit.SameChroma(colour[n], paper))
                {
                    white += colour[n];
                    place += where[n];
                    taken++;
                }
            }
        }
        if (taken < MinRimBeside)
        {
            return false;
        }
        (white, place) = (white / taken, place / taken);
        return true;
    }

    const int MinRimBeside = 3;

    static bool IsRim(int n) => n % GridColumns is 0 or GridColumns - 1 || n / GridColumns is 0 or GridRows - 1;
}
