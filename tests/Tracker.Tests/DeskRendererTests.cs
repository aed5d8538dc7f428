using OpenCvSharp;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources.Virtual;

namespace Tintaria.Tracker.Tests;

/// <summary>
/// The desk renderer's shortcuts must give the pictures of the plain OpenCV calls they stand for: the tiled
/// motion blur those of <see cref="Cv2.Filter2D"/>, the page drawn over its footprint that of a warp and blend
/// over the whole frame.
/// </summary>
public sealed class DeskRendererTests
{
    // Noise shows any shift of a tap or of the border as a large difference. Softened, a shift of a pixel still
    // does, but not the 1/32 pixel by which a warp's sample can move when the warp is done part by part.
    internal static Mat Texture(int width, int height, int seed, double softening = 0)
    {
        var bytes = new byte[width * height * 3];
        new Random(seed).NextBytes(bytes);
        using var flat = new Mat(height, width * 3, MatType.CV_8UC1);
        flat.SetArray(bytes);
        var picture = flat.Reshape(3).Clone();
        if (softening > 0)
        {
            Cv2.GaussianBlur(picture, picture, new Size(0, 0), softening);
        }
        return picture;
    }

    // Every length either side of OpenCV's switch to the DFT (side 11 direct, 13 and more not), several directions.
    public static TheoryData<double, double> Streaks()
    {
        var data = new TheoryData<double, double>();
        foreach (var length in new[] { 4.0, 10.6, 12.2, 17.5, 24.0, 31.0, 45.0 })
        {
            foreach (var degrees in new[] { 0.0, 17.0, 45.0, 90.0, 120.0, 200.0, 333.0 })
            {
                data.Add(length, degrees);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Streaks))]
    public void The_tiled_motion_blur_matches_the_plain_filter_up_to_rounding(double length, double degrees)
    {
        var angle = degrees * Math.PI / 180;
        using var kernel = LineBlur.Kernel(length * Math.Cos(angle), length * Math.Sin(angle));
        Assert.NotNull(kernel);
        Assert.All(LineBlur.Tiles(kernel), tile => Assert.True(tile.Width * tile.Height < LineBlur.DirectArea, $"tile {tile} goes to the DFT"));
        using var picture = Texture(97, 61, (int)(length * 100 + degrees));
        using var expected = new Mat();
        Cv2.Filter2D(picture, expected, -1, kernel);
        using var blurred = picture.Clone();
        LineBlur.Apply(blurred, blurred, kernel);
        AssertSameUpToRounding(expected, blurred, $"{length} px at {degrees}°");
    }

    // At most a grey level apart, and that only at rounding ties: a bias (truncation, a lost tap) would put many
    // values off, a shifted tap or border some values far off.
    internal static void AssertSameUpToRounding(Mat expected, Mat actual, string what)
    {
        using var difference = new Mat();
        Cv2.Absdiff(expected, actual, difference);
        using var values = difference.Reshape(1);
        values.MinMaxLoc(out double _, out double worst, out Point _, out Point where);
        Assert.True(worst <= 1, $"{what}: differs by {worst} at column {where.X / 3}, row {where.Y}");
        var off = Cv2.CountNonZero(values);
        Assert.True(off <= values.Total() / 500, $"{what}: {off} of {values.Total()} values off by one");
    }

    // Page placements: well inside the frame, across its corner, seen steeply, and close enough to fill it.
    public static TheoryData<string, double[]> Placements() => new()
    {
        { "inside", [0.9, 0.15, 60, -0.1, 0.8, 40, 0.0002, 0.0003, 1] },
        { "across the corner", [1.1, -0.3, -80, 0.25, 1.0, -60, 0.0004, -0.0002, 1] },
        { "steep", [1.6, 0.4, 30, 0.0, 0.5, 50, 0.0, 0.004, 1] },
        { "filling the frame", [3.0, 0.2, -100, -0.1, 2.8, -90, 0.0, 0.0005, 1] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_page_drawn_over_its_footprint_is_the_page_blended_over_the_whole_frame(string placement, double[] matrix)
    {
        var toImage = new Homography(matrix);
        using var picture = Texture(150, 212, 3, softening: 2);
        using var desk = Texture(320, 240, 5, softening: 2);
        var size = desk.Size();

        // Today's plain way: warp the picture and its coverage over the frame and blend with the coverage as weight.
        using var expected = desk.Clone();
        using var expectedMask = new Mat();
        using (var toImageMat = toImage.ToMat())
        using (var warped = new Mat())
        using (var weight = new Mat())
        using (var ones = new Mat(picture.Size(), MatType.CV_32FC1, Scalar.All(1)))
        using (var inverse = new Mat())
        {
            Cv2.WarpPerspective(picture, warped, toImageMat, size, InterpolationFlags.Linear, BorderTypes.Constant, Scalar.All(0));
            Cv2.WarpPerspective(ones, weight, toImageMat, size, InterpolationFlags.Linear, BorderTypes.Constant, Scalar.All(0));
            Cv2.Subtract(Scalar.All(1), weight, inverse);
            Cv2.BlendLinear(warped, expected, weight, inverse, expected);
            Cv2.Threshold(weight, inverse, 0.5, 255, ThresholdTypes.Binary);
            inverse.ConvertTo(expectedMask, MatType.CV_8UC1);
        }

        var footprint = PageFootprint.Of(toImage, picture.Size(), size);
        Assert.NotNull(footprint);
        // Only the uncovered parts get the desk; a flat grey elsewhere shows if any of it stays in sight.
        using var frame = new Mat(size, MatType.CV_8UC3, Scalar.All(77));
        foreach (var part in footprint.Uncovered(new Rect(0, 0, size.Width, size.Height)))
        {
            using var from = new Mat(desk, part);
            using var to = new Mat(frame, part);
            from.CopyTo(to);
        }
        using var mask = new Mat(size, MatType.CV_8UC1, Scalar.All(0));
        using var pageOnes = new Mat(picture.Size(), MatType.CV_32FC1, Scalar.All(1));
        var marked = footprint.Draw(frame, mask, picture, pageOnes, toImage);

        AssertSameUpToRounding(expected, frame, placement);
        using var maskDifference = new Mat();
        Cv2.Compare(expectedMask, mask, maskDifference, CmpTypes.NE);
        Assert.Equal(0, Cv2.CountNonZero(maskDifference));
        Assert.Equal(Cv2.CountNonZero(expectedMask), marked);
        Assert.True(marked > 0, $"{placement}: the page is not in view");
    }

    [Fact]
    public void A_page_beside_the_frame_has_no_footprint_and_one_filling_it_covers_most_of_it()
    {
        var size = new Size(320, 240);
        var picture = new Size(150, 212);
        Assert.Null(PageFootprint.Of(new Homography([0.5, 0, 400, 0, 0.5, 20, 0, 0, 1]), picture, size));
        var filling = PageFootprint.Of(new Homography([3, 0, -60, 0, 3, -200, 0, 0, 1]), picture, size);
        Assert.NotNull(filling);
        var uncovered = filling.Uncovered(new Rect(0, 0, size.Width, size.Height)).Sum(r => r.Width * r.Height);
        Assert.True(uncovered < size.Width * size.Height / 10, $"{uncovered} pixels left uncovered by a page filling the frame");
    }

    // Held close over the bottom of a steep page, the camera has two of the page's corners behind it: the part of
    // the page in front is seen, filling most of the frame, and nothing of the part behind shows beyond the horizon.
    [Fact]
    public void A_page_partly_behind_the_camera_is_drawn_where_it_is_seen()
    {
        var k = CameraIntrinsics.FromFieldOfView(640, 480, 60);
        using var green = new Mat(594, 420, MatType.CV_8UC3, new Scalar(40, 200, 40));
        using var renderer = new DeskRenderer(green, PageGeometry.A4, k, seed: 3);
        var view = new DeskView(0.5, 0.9, 75, 90, 0, 25);
        var pose = view.ToPose(PageGeometry.A4, k);
        Assert.Equal(2, PageGeometry.A4.Corners.Count(c => pose.ToCamera(c).Z <= 1e-3));

        var (image, truth) = renderer.Render(0, new DeskShot(true, view, DeskEffects.Clean, null, 1.0), null);
        using (image)
        {
            // Which side of the horizon a pixel is on: the sign of its ray's depth where it meets the desk's plane.
            var back = pose.PlaneHomography(k).Inverse();
            double Depth(int x, int y) => back[2, 0] * x + back[2, 1] * y + back[2, 2];
            var desk = Math.Sign(Depth(k.Width / 2, k.Height / 2));
            var (seen, beyond) = (0, 0);
            for (var y = 0; y < k.Height; y++)
            {
                for (var x = 0; x < k.Width; x++)
                {
                    var c = image.At<Vec3b>(y, x);
                    var page = c.Item1 > 120 && c.Item1 > c.Item2 + 60 && c.Item1 > c.Item0 + 60;
                    seen += page && Math.Sign(Depth(x, y)) == desk ? 1 : 0;
                    beyond += page && Math.Sign(Depth(x, y)) != desk ? 1 : 0;
                }
            }
            Assert.True(truth.Coverage > 0.5, $"the page covers {truth.Coverage:0.00} of the frame");
            Assert.InRange(seen, 0.9 * truth.Coverage * k.Width * k.Height, 1.1 * truth.Coverage * k.Width * k.Height);
            Assert.Equal(0, beyond);
        }
    }
}
