using OpenCvSharp;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Sources.Virtual;

/// <summary>
/// Renders what a phone camera sees of a page lying on a desk: true perspective of the page and desk plane,
/// uneven tinted light, auto-exposure gain, a hand with its shadow, motion and focus blur, and sensor noise.
/// Rendering is a pure function of the shot, the previous shot (for motion blur), the frame index (for the
/// noise pattern) and the seed.
/// </summary>
public sealed class DeskRenderer : IDisposable
{
    /// <summary>
    /// Extra noise pixels in each direction; AddNoise shifts its window by 0 to 63, so the window
    /// always fits.
    /// </summary>
    const int NoiseMargin = 64;
    /// <summary>
    /// Standard deviation of the stored noise in grey levels; AddNoise divides by it to reach the
    /// wanted strength.
    /// </summary>
    const double NoiseSpread = 32;

    readonly Mat[] pagePyramid;
    readonly Mat?[] ones;
    readonly Mat desk;
    readonly double deskUnitsPerPixel;
    readonly Mat noise;
    readonly int seed;

    public DeskRenderer(Mat pagePicture, PageGeometry page, CameraIntrinsics intrinsics, int seed)
    {
        Page = page;
        Intrinsics = intrinsics;
        this.seed = seed;
        pagePyramid = BuildPyramid(pagePicture);
        ones = new Mat?[pagePyramid.Length];
        // The desk spans about eight page widths around the page.
        deskUnitsPerPixel = page.Width * 7.6 / DeskTexture.Pixels;
        desk = DeskTexture.Create(seed, new Size(page.Width / deskUnitsPerPixel, page.Height / deskUnitsPerPixel));
        noise = MakeNoise(intrinsics.Width + NoiseMargin, intrinsics.Height + NoiseMargin, seed);
    }

    public PageGeometry Page { get; }

    public CameraIntrinsics Intrinsics { get; }

    public (Mat Image, FrameTruth Truth) Render(long index, DeskShot shot, DeskShot? previous)
    {
        var k = Intrinsics;
        var size = new Size(k.Width, k.Height);
        var pose = shot.View.ToPose(Page, k);
        var plane = pose.PlaneHomography(k);
        var corners = PageGeometry.Project(Page.Corners, pose, k);

        // A camera held close over a steep page can have part of the page behind it; the rest is still seen.
        var pageInFront = Page.Corners.All(c => pose.ToCamera(c).Z > 1e-3);
        var (level, pageToImage) = (0, Homography.Identity);
        PageFootprint? footprint = null;
        if (shot.PagePresent)
        {
            (level, pageToImage) = PageWarp(plane, pageInFront ? corners : null);
            footprint = PageFootprint.Of(pageToImage, pagePyramid[level].Size(), size);
        }

        // Where the page covers the frame the desk cannot be seen, so it is not rendered there.
        var frame = new Mat(size, MatType.CV_8UC3);
        var deskSide = DeskTexture.Pixels * deskUnitsPerPixel;
        var deskToImage = plane.Multiply(PixelToPlane(DeskTexture.Pixels, DeskTexture.Pixels, deskSide, deskSide));
        var whole = new Rect(0, 0, size.Width, size.Height);
        foreach (var part in footprint?.Uncovered(whole) ?? [whole])
        {
            PageFootprint.WarpInto(desk, frame, deskToImage, part, BorderTypes.Reflect101);
        }
        PaintBeyondHorizon(frame, plane);

        var visiblePixels = 0;
        using var pageMask = new Mat(size, MatType.CV_8UC1, Scalar.All(0));
        if (footprint is not null)
        {
            visiblePixels = footprint.Draw(frame, pageMask, pagePyramid[level], Ones(level), pageToImage);
            if (!pageInFront)
            {
                // Beyond the horizon the warp shows the part of the page behind the camera, mirrored: not seen.
                PaintBeyondHorizon(frame, plane, pageMask);
                visiblePixels = Cv2.CountNonZero(pageMask);
            }
        }

        var occluded = false;
        if (shot.Hand is { } hand)
        {
            using var handMask = HandPainter.Paint(frame, hand);
            if (visiblePixels > 0)
            {
                using var both = new Mat();
                Cv2.BitwiseAnd(handMask, pageMask, both);
                occluded = Cv2.CountNonZero(both) > 0;
            }
        }

        ApplyLight(frame, shot.Effects, shot.Exposure);
        if (shot.Effects.Glare > 0.01 && visiblePixels > 0)
        {
            AddGlare(frame, pageMask, shot.Effects);
        }
        if (previous is not null)
        {
            ApplyMotionBlur(frame, MotionStreak(pose, previous.View.ToPose(Page, k), k, shot.Effects.Shutter));
        }
        var sigma = shot.Effects.FocusBlur * k.Width / 640.0;
        if (sigma > 0.2)
        {
            Cv2.GaussianBlur(frame, frame, new Size(0, 0), sigma);
        }
        AddNoise(frame, index, shot.Effects.Noise * Math.Sqrt(shot.Exposure));

        var frameArea = (double)k.Width * k.Height;
        var projected = pageInFront ? Math.Abs(Cv2.ContourArea(corners)) : 0;
        var truth = new FrameTruth(
            PagePresent: shot.PagePresent,
            Pose: pose,
            Corners: corners,
            Coverage: visiblePixels / frameArea,
            VisibleFraction: projected > 0 ? Math.Min(1, visiblePixels / projected) : 0,
            Occluded: occluded);
        return (frame, truth);
    }

    // The pyramid level just finer than the page's size on screen, so the warp does not alias, and its warp; the
    // finest without corners to measure it by (a page partly behind the camera is seen close).
    (int Level, Homography ToImage) PageWarp(Homography plane, Point2f[]? corners)
    {
        var onScreen = corners is null ? double.MaxValue : Math.Max(Distance(corners[0], corners[1]), Distance(corners[3], corners[2]));
        var level = 0;
        while (level + 1 < pagePyramid.Length && PyramidWidth(level + 1) >= onScreen)
        {
            level++;
        }
        var picture = pagePyramid[level];
        return (level, plane.Multiply(PixelToPlane(picture.Width, picture.Height, Page.Width, Page.Height)));
    }

    // The weight source of each pyramid level, made when the page is first drawn at that level. Locked: the
    // camera's worker and a caller's own Render may draw at once.
    Mat Ones(int level)
    {
        lock (ones)
        {
            return ones[level] ??= new Mat(pagePyramid[level].Size(), MatType.CV_32FC1, Scalar.All(1));
        }
    }

    // With a steep view the top of the frame can look past the desk's horizon; that part shows the wall (and
    // nothing of the page, in the mask when one is given).
    static void PaintBeyondHorizon(Mat frame, Homography plane, Mat? pageMask = null)
    {
        var inv = plane.Inverse();
        double a = inv[2, 0], b = inv[2, 1], c0 = inv[2, 2];
        int width = frame.Width, height = frame.Height;
        // The principal point certainly looks at the desk; pixels whose plane depth has the other sign do not.
        var sign = Math.Sign(a * width / 2.0 + b * height / 2.0 + c0);
        var outside = new List<Point>();
        Point[] rect = [new(0, 0), new(width, 0), new(width, height), new(0, height)];
        foreach (var p in rect)
        {
            if (Math.Sign(a * p.X + b * p.Y + c0) != sign)
            {
                outside.Add(p);
            }
        }
        if (outside.Count == 0)
        {
            return;
        }
        // Clip the frame rectangle to the far side of the horizon line (with a small safety band).
        var poly = new List<Point>();
        for (var i = 0; i < 4; i++)
        {
            var p = rect[i];
            var q = rect[(i + 1) % 4];
            double fp = sign * (a * p.X + b * p.Y + c0), fq = sign * (a * q.X + b * q.Y + c0);
            if (fp <= 0)
            {
                poly.Add(p);
            }
            if ((fp <= 0) != (fq <= 0))
            {
                var t = fp / (fp - fq);
                poly.Add(new Point((int)(p.X + t * (q.X - p.X)), (int)(p.Y + t * (q.Y - p.Y))));
            }
        }
        if (poly.Count >= 3)
        {
            frame.FillPoly([poly.ToArray()], new Scalar(170, 185, 195));
            pageMask?.FillPoly([poly.ToArray()], Scalar.All(0));
        }
    }

    /// <summary>
    /// Computes the light on a coarse grid, one cell per 8 pixels, and enlarges it smoothly, which
    /// is enough for a field that changes slowly.
    /// </summary>
    void ApplyLight(Mat frame, DeskEffects fx, double exposure)
    {
        const int cells = 8;
        int w = Math.Max(2, frame.Width / cells), h = Math.Max(2, frame.Height / cells);
        using var small = new Mat(h, w, MatType.CV_8UC3);
        var rows = small.AsRows<Vec3b>();
        var angle = fx.GradientAngle * Math.PI / 180;
        var (ca, sa) = (Math.Cos(angle), Math.Sin(angle));
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Both run from the frame's centre in units of its width; h / w keeps distances
                // equal in both directions.
                double nx = (x + 0.5) / w - 0.5, ny = ((y + 0.5) / h - 0.5) * h / w;
                // With a gradient of 0.6 at angle 0 the factor goes from 1 at the left edge
                // through 0.7 at the centre to 0.4 at the right.
                var falloff = 1 - fx.Gradient * (0.5 + nx * ca + ny * sa);
                var vignette = 1 - 0.35 * (nx * nx + ny * ny);
                // 128 stands for a factor of 1, so a byte can hold factors up to about 2; the
                // final Multiply divides it out again.
                var level = Math.Max(0.05, fx.Light * falloff * vignette * exposure) * 128;
                rows[y][x] = new Vec3b(Byte(level * fx.TintB), Byte(level * fx.TintG), Byte(level * fx.TintR));
            }
        }
        using var field = new Mat();
        Cv2.Resize(small, field, frame.Size(), 0, 0, InterpolationFlags.Linear);
        Cv2.Multiply(frame, field, frame, 1 / 128.0);
    }

    // A lamp mirrored in glossy paper: a soft white patch added on the page only (the desk is matt).
    static void AddGlare(Mat frame, Mat pageMask, DeskEffects fx)
    {
        using var spot = new Mat(frame.Size(), MatType.CV_8UC1, Scalar.All(0));
        var centre = new Point(fx.GlareU * frame.Width, fx.GlareV * frame.Height);
        var radius = Math.Max(2, fx.GlareSize * frame.Width);
        spot.Circle(centre, (int)(radius * 0.6), Scalar.All(255 * Math.Min(1, fx.Glare)), -1, LineTypes.AntiAlias);
        Cv2.GaussianBlur(spot, spot, new Size(0, 0), radius * 0.45);
        using var onPage = new Mat();
        // Masking after the blur cuts the soft patch off sharply at the page's edge.
        Cv2.BitwiseAnd(spot, pageMask, onPage);
        using var colour = new Mat();
        Cv2.CvtColor(onPage, colour, ColorConversionCodes.GRAY2BGR);
        Cv2.Add(frame, colour, frame);
    }

    // Points of the desk plane a frame's streak is averaged over: a grid of this many a side across the frame.
    const int StreakGrid = 9;

    /// <summary>
    /// The streak motion blur draws over a frame (frame pixels): how far the desk's points in view moved over the
    /// open shutter, on average. A camera smears each pixel by that pixel's own motion, and one streak for the
    /// whole frame is taken from what is in the picture: the page's corners may lie far outside it, or near the
    /// camera's plane when the page is seen close and steep, where they move many times as far as anything in
    /// view and in another direction.
    /// </summary>
    public static (double Dx, double Dy) MotionStreak(CameraPose now, CameraPose before, CameraIntrinsics k, double shutter)
    {
        var planeNow = now.PlaneHomography(k);
        var planeBefore = before.PlaneHomography(k);
        var back = planeNow.Inverse();
        double dx = 0, dy = 0;
        var count = 0;
        for (var row = 0; row < StreakGrid; row++)
        {
            for (var column = 0; column < StreakGrid; column++)
            {
                var pixel = new Point2f((float)((column + 0.5) * k.Width / StreakGrid), (float)((row + 0.5) * k.Height / StreakGrid));
                var onDesk = back.Apply(pixel);
                // Above the horizon the pixel's ray meets the desk behind the camera: no desk is seen there.
                if (!(planeNow.W(onDesk) > 0) || !(planeBefore.W(onDesk) > 0))
                {
                    continue;
                }
                var was = planeBefore.Apply(onDesk);
                dx += pixel.X - was.X;
                dy += pixel.Y - was.Y;
                count++;
            }
        }
        return count == 0 ? (0, 0) : (dx / count * shutter, dy / count * shutter);
    }

    static void ApplyMotionBlur(Mat frame, (double Dx, double Dy) streak)
    {
        using var kernel = LineBlur.Kernel(streak.Dx, streak.Dy);
        if (kernel is not null)
        {
            LineBlur.Apply(frame, frame, kernel);
        }
    }

    void AddNoise(Mat frame, long index, double sigma)
    {
        if (sigma <= 0.05)
        {
            return;
        }
        // A fixed hash: HashCode is seeded per process, which made a frame's noise differ from run to run.
        var hash = (uint)seed * 0x9E3779B1u ^ (uint)index * 0x85EBCA77u;
        hash ^= hash >> 13;
        hash *= 0xC2B2AE3Du;
        hash ^= hash >> 16;
        // The two offsets use different bits of the hash, so they vary separately from frame to
        // frame.
        var ox = (int)(hash % NoiseMargin);
        var oy = (int)((hash >> 8) % NoiseMargin);
        using var window = new Mat(noise, new Rect(ox, oy, frame.Width, frame.Height));
        var gain = sigma / NoiseSpread;
        // Stored noise is centred on 128, and the offset takes that mean out. At sigma 1.6 the
        // gain is 0.05, so a stored 160 adds 1.6 grey levels.
        Cv2.AddWeighted(frame, 1, window, gain, -128 * gain, frame);
    }

    static Mat MakeNoise(int width, int height, int seed)
    {
        var random = new Random(seed * 7919 + 17);
        var bytes = new byte[width * height * 3];
        for (var i = 0; i < bytes.Length; i++)
        {
            // Sum of uniforms: close enough to Gaussian for sensor noise, and cheap.
            var g = random.NextDouble() + random.NextDouble() + random.NextDouble() + random.NextDouble() - 2;
            // The sum of four uniforms has a standard deviation of 0.577; times 1.732 that is 1,
            // so the bytes spread by NoiseSpread.
            bytes[i] = Byte(128 + g * NoiseSpread * 1.732);
        }
        using var flat = new Mat(height, width * 3, MatType.CV_8UC1);
        flat.SetArray(bytes);
        return flat.Reshape(3).Clone();
    }

    /// <summary>
    /// Level 0 is a copy, so the caller keeps its picture. Widths halve until one is 96 or less:
    /// 1240, 620, 310, 155, 78.
    /// </summary>
    static Mat[] BuildPyramid(Mat picture)
    {
        var levels = new List<Mat> { picture.Clone() };
        var width = picture.Width;
        while (width > 96)
        {
            var next = new Mat();
            Cv2.PyrDown(levels[^1], next);
            levels.Add(next);
            width = next.Width;
        }
        return levels.ToArray();
    }

    // Maps picture pixel (u, v) (centres at integers) to the page plane's (x, z), with the picture filling
    // a width × height rectangle centred at the origin.
    static Homography PixelToPlane(int pixelsWide, int pixelsHigh, double width, double height) => new(
    [
        width / pixelsWide, 0, width * (0.5 / pixelsWide - 0.5),
        0, height / pixelsHigh, height * (0.5 / pixelsHigh - 0.5),
        0, 0, 1,
    ]);

    int PyramidWidth(int level) => pagePyramid[level].Width;

    static double Distance(Point2f a, Point2f b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    /// <summary>
    /// Clamps before the cast, which would otherwise wrap an overflowing value round to a wrong
    /// level.
    /// </summary>
    static byte Byte(double v) => (byte)Math.Clamp(Math.Round(v), 0, 255);

    public void Dispose()
    {
        foreach (var level in pagePyramid.Concat(ones))
        {
            level?.Dispose();
        }
        desk.Dispose();
        noise.Dispose();
    }
}
