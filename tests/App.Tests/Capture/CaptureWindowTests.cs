/*
 * Draws captures through a hidden window and checks the pixels, texture sizes and snapshot files
 * that come out. Tests of whole pages go through CaptureOf, which feeds one still picture to an
 * OfflineCapture until the page is tracked, sets the white balance on or off, and returns the
 * capture's bytes at four a pixel. The other tests build a region and its camera by hand in the
 * base class's World and step frames themselves. The tests share the window through the class
 * fixture, while worlds, captures and temporary folders belong to a single test. The page pictures
 * and datasets come from the built library under the repository root, so that must exist first.
 */
using System.Numerics;
using System.Text.Json;
using OpenCvSharp;
using Lumo.Capture;
using Lumo.Scenes;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Sources.Virtual;

namespace Lumo.Tests.Capture;

/// <summary>One hidden window for the capture tests that draw.</summary>
public sealed class CaptureWindow : IDisposable
{
    /// <summary>
    /// The fixed step makes a frame advance time by 1/60 s however long drawing takes, the same
    /// step the base class gives its World.
    /// </summary>
    public CaptureWindow() => Window = new HostWindow(new HostOptions { Hidden = true, Width = 1280, Height = 720, FixedStep = 1.0 / 60 });

    public HostWindow Window { get; }

    public void Dispose() => Window.Dispose();
}

/// <summary>
/// The capture drawn for real: a coloured page of the built library, filmed as a picture, comes out flat with its
/// colours in place; snapshots are RGB pictures of the capture; a region too flat for a texture changes nothing.
/// </summary>
public sealed class CaptureWindowTests(CaptureWindow fixture) : AppWorldTest, IClassFixture<CaptureWindow>
{
    static string Library => Path.Combine(AppProcess.RepositoryRoot, "library");

    /// <summary>
    /// The sidecar JSON beside the page picture gives the true colour and place of its regions, and
    /// the capture is compared against that. The same tracked capture then serves for the snapshot
    /// and for switching the region capture off and on, so the order of these parts matters.
    /// </summary>
    [Fact]
    public void A_coloured_page_comes_out_flat_with_its_colours_in_place_and_snapshots_as_an_rgb_picture()
    {
        var page = Path.Combine(Library, "content", "coloured", "Christmas", "Santa", "1.png");
        Assert.True(File.Exists(page), "build the library first (make content)");
        using var frames = FrameReader.Open(page);
        using var source = SteppedFrameSource.From(frames);
        using var capture = new OfflineCapture(fixture.Window, source, Path.Combine(Library, "datasets"), "book_christmas", "Santa");
        var (pixels, width, height) = CaptureOf(capture, source);
        Assert.Equal((512, 362), (width, height));

        using var sidecar = JsonDocument.Parse(File.ReadAllBytes(Path.ChangeExtension(page, ".json")));
        var checkedRegions = 0;
        foreach (var region in sidecar.RootElement.GetProperty("regions").EnumerateArray())
        {
            // Regions without a pigment have no colour to compare. Those with little clearance are
            // skipped because the median reads a small square around the point, which could reach
            // over a line or into a neighbour.
            if (region.GetProperty("pigment").ValueKind == JsonValueKind.Null || region.GetProperty("clearancePx").GetDouble() < 30)
            {
                continue;
            }
            var hex = region.GetProperty("colour").GetString()!;
            // The first character is skipped and each pair after it is one channel: "#ff8000"
            // gives (255, 128, 0).
            var truth = (Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));
            // u and v are fractions of the page, with v counted from the first row down. In a 512
            // by 362 capture, u 0.5 and v 0.25 give pixel (256, 90), the fraction being dropped.
            var at = ((int)(region.GetProperty("u").GetDouble() * width), (int)(region.GetProperty("v").GetDouble() * height));
            var seen = Median(pixels, width, at.Item1, at.Item2);
            Assert.True(Math.Abs(seen.R - truth.Item1) < 45 && Math.Abs(seen.G - truth.Item2) < 45 && Math.Abs(seen.B - truth.Item3) < 45,
                $"{region.GetProperty("name").GetString()} at {at}: {seen}, page has {truth}");
            checkedRegions++;
        }
        // Without this the loop could skip every region and the test would pass having compared
        // nothing.
        Assert.True(checkedRegions >= 4, $"only {checkedRegions} regions checked");

        var folder = Directory.CreateTempSubdirectory("tintaria-snapshot-").FullName;
        try
        {
            var camera = capture.Rig!.RenderCamera;
            camera.screensPath = folder;
            // MakeScreen comes before the step because the file is looked for only once a frame
            // has been drawn.
            camera.MakeScreen();
            fixture.Window.StepFrame(capture.World);
            var png = File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "screen_*.png")));
            // IHDR: width, height, bit depth 8, colour type 2 (RGB, no alpha).
            Assert.Equal((512, 362, 8, 2), (BigEndian(png, 16), BigEndian(png, 20), (int)png[24], (int)png[25]));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        // Disabled, the region capture stops following the view: its coordinates stay as they were.
        var rig = capture.Rig!;
        rig.Capture.Enabled = false;
        // A copy is needed: were the coordinates updated in place, comparing the array with itself
        // would prove nothing.
        var before = rig.Capture.uvs.ToArray();
        capture.Session.Transform.Position += new Vector3(0.01f, 0, 0);
        fixture.Window.StepFrame(capture.World);
        Assert.Equal(before, rig.Capture.uvs);
        // Switched on again, a move of the same size must change the coordinates. This shows that
        // they stood still above because of the switch, not because the move was too small to
        // matter.
        rig.Capture.Enabled = true;
        capture.Session.Transform.Position += new Vector3(0.01f, 0, 0);
        rig.Capture.Check_OutOfBounds = false;
        fixture.Window.StepFrame(capture.World);
        Assert.NotEqual(before, rig.Capture.uvs);
    }

    [Fact]
    public void A_region_too_flat_for_a_texture_gets_an_empty_one_and_no_snapshot()
    {
        var region = new SceneObject("RegionCapture");
        // The longer side gets 512 pixels and the other its share, with the fraction dropped: 512
        // * 0.01 / 10 = 0.512, so the height becomes 0.
        region.Transform.LocalScale = new Vector3(10, 1, 0.01f);
        var o = new SceneObject("RenderTextureCamera");
        o.Transform.SetParent(region.Transform, keepWorldPlacement: false);
        o.AddComponent<Camera>();
        var camera = o.AddComponent<RenderTextureCamera>();
        o.AddComponent<SetAutoOrthographicSize>();
        var folder = Path.Combine(Path.GetTempPath(), "tintaria-flat-" + Guid.NewGuid().ToString("N"));
        fixture.Window.StepFrame(World);
        Assert.Equal((512, 0), (camera.TextureResolutionX, camera.TextureResolutionY));
        Assert.True(camera.CameraOutputTexture!.IsEmpty);
        camera.screensPath = folder;
        Directory.CreateDirectory(folder);
        try
        {
            camera.MakeScreen();
            // Two frames pass, one more than a successful snapshot needs in the test above, so a
            // file written late would be caught too. The refusal must show as a logged line and
            // not as an error.
            fixture.Window.StepFrame(World);
            fixture.Window.StepFrame(World);
            Assert.Empty(Directory.GetFiles(folder));
            Assert.Contains(Lines, l => l.StartsWith("No snapshot", StringComparison.Ordinal));
            Assert.Empty(Errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Recalculating_rebuilds_the_texture_at_the_end_of_the_frame_from_the_regions_new_scale()
    {
        // Only the region is given the layer. The asserts below check that the camera's object
        // takes it over and that its culling mask is that single layer's bit.
        var region = new SceneObject("RegionCapture") { Layer = Layers.NameToLayer("Capture") };
        var o = new SceneObject("RenderTextureCamera");
        o.Transform.SetParent(region.Transform, keepWorldPlacement: false);
        var view = o.AddComponent<Camera>();
        var camera = o.AddComponent<RenderTextureCamera>();
        fixture.Window.StepFrame(World);
        var first = camera.CameraOutputTexture!;
        Assert.Equal((512, 512), (first.Width, first.Height));
        Assert.Equal(1 << region.Layer, view.CullingMask);
        Assert.Equal(region.Layer, o.Layer);

        // The longer side is now z, so it gets the 512 pixels and the width becomes 512 / 1.5 =
        // 341.3, cut to 341.
        region.Transform.LocalScale = new Vector3(1, 1, 1.5f);
        camera.RecalculateTextureSize();
        // The request alone must leave the old texture in place; the swap, and the release of the
        // old texture, are checked only after the frame has been stepped.
        Assert.Same(first, view.TargetTexture);
        fixture.Window.StepFrame(World);
        Assert.Equal((341, 512), (view.TargetTexture!.Width, view.TargetTexture.Height));
        Assert.Same(camera.GetRenderTexture(), view.TargetTexture);
        Assert.False(first.IsCreated);
    }

    // A child's colouring all over the page (margins, border band and the sky behind the drawing too) under a warm
    // lamp falling off across the page comes out as it does under white light: the correction takes the paper left
    // round the page for white, not the brightest crayon.
    [Theory]
    [InlineData(5)]
    [InlineData(23)]
    public void A_page_coloured_all_over_under_a_warm_lamp_comes_out_in_its_own_colours(int seed)
    {
        var folder = Directory.CreateTempSubdirectory("tintaria-lamp-").FullName;
        try
        {
            using var blank = Cv2.ImRead(Path.Combine(Library, "datasets", "book_animals", "Lion.png"), ImreadModes.Color);
            using var coloured = ChildColouring.Paint(blank, seed);
            using var lit = UnderWarmLamp(coloured);
            // The camera sees the page's top left: its rim shows along two edges, the drawing whole.
            var view = new Rect(0, 0, (int)(coloured.Width * 0.93), (int)(coloured.Height * 0.86));
            var (white, warm) = (Path.Combine(folder, "white.png"), Path.Combine(folder, "warm.png"));
            // This Mat is a window onto the larger picture's pixels, so writing it saves just the
            // cropped part. PNG loses nothing, which leaves the lamp as the only difference
            // between the two files.
            using (var seen = new Mat(coloured, view))
            {
                Cv2.ImWrite(white, seen);
            }
            using (var seen = new Mat(lit, view))
            {
                Cv2.ImWrite(warm, seen);
            }

            // Four captures separate the causes: each picture with the correction on and off. The
            // corrected one under white light is the reference for the other three.
            var (underWhite, width, height) = CaptureOf(white, "book_animals", "Lion", corrected: true);
            var (asSeen, _, _) = CaptureOf(white, "book_animals", "Lion", corrected: false);
            var (underLamp, _, _) = CaptureOf(warm, "book_animals", "Lion", corrected: true);
            var (uncorrected, _, _) = CaptureOf(warm, "book_animals", "Lion", corrected: false);

            var changed = MeanDifference(underWhite, asSeen, width, height);
            Assert.True(changed < 4, $"under white light the correction changes the capture by {changed:0.0} levels a channel");
            // Guards the last check: if the lamp hardly changed the capture, matching the
            // reference would say nothing about the correction.
            Assert.True(MeanDifference(underWhite, uncorrected, width, height) > 30, "the lamp changes the colours the camera sees");
            var left = MeanDifference(underWhite, underLamp, width, height);
            Assert.True(left < 8, $"corrected under the lamp, the capture is {left:0.0} levels a channel off the one under white light");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A warm lamp to the left of the page, a third dimmer at its right edge.
    static Mat UnderWarmLamp(Mat page)
    {
        var width = page.Width;
        using var row = new Mat(1, width, MatType.CV_32FC3);
        for (var x = 0; x < width; x++)
        {
            var fall = 1 - 0.35f * x / width;
            // OpenCV keeps channels as blue, green, red, so blue is dimmed most and red least.
            // White paper at the left edge becomes about (140, 199, 247) in that order; at the
            // right edge the factors have fallen to about 0.65 of these.
            row.Set(0, x, new Vec3f(0.55f * fall, 0.78f * fall, 0.97f * fall));
        }
        using var lamp = new Mat();
        Cv2.Repeat(row, page.Height, 1, lamp);
        // The multiplication needs both pictures in the same type, so the page goes to floats and
        // is rounded back to bytes afterwards.
        using var colours = new Mat();
        page.ConvertTo(colours, MatType.CV_32FC3);
        using var lit = colours.Mul(lamp).ToMat();
        // Not disposed here, since it is returned and the caller owns it.
        var picture = new Mat();
        lit.ConvertTo(picture, MatType.CV_8UC3);
        return picture;
    }

    (byte[] Pixels, int Width, int Height) CaptureOf(string picture, string dataset, string drawing, bool corrected)
    {
        using var frames = FrameReader.Open(picture);
        using var source = SteppedFrameSource.From(frames);
        using var capture = new OfflineCapture(fixture.Window, source, Path.Combine(Library, "datasets"), dataset, drawing);
        return CaptureOf(capture, source, corrected);
    }

    // The capture of the source's first picture, once the page is found in it and looked at a few times.
    static (byte[] Pixels, int Width, int Height) CaptureOf(OfflineCapture capture, SteppedFrameSource source, bool corrected = true)
    {
        Assert.True(source.Advance());
        // Up to eight looks at the same picture. Step runs first in the condition, and the picture
        // is offered again only when that look did not end in tracking.
        for (var look = 0; look < 8 && (!capture.Step() || !capture.IsTracked); look++)
        {
            source.Repeat();
        }
        Assert.True(capture.IsTracked, "the page is found in its own picture");
        capture.Rig!.Balance.Enabled = corrected;
        // The balance was switched after the page was found, so further looks are drawn with the
        // new setting before the pixels are read.
        for (var look = 0; look < 3; look++)
        {
            source.Repeat();
            capture.Step();
        }
        return capture.ReadCapture();
    }

    // The mean difference, in levels a channel, of the two captures' colours averaged over blocks of 32 pixels
    // square: two pictures are never found to the pixel alike, and hatched crayon differs pixel by pixel.
    static double MeanDifference(byte[] a, byte[] b, int width, int height)
    {
        const int Block = 32;
        var (sum, count) = (0.0, 0);
        // Only whole blocks count: 512 by 362 gives 16 by 11 blocks, and the last 10 rows are left
        // out. A side under 32 pixels gives no block and a result of NaN, which fails any bound it
        // is compared with.
        for (var by = 0; by + Block <= height; by += Block)
        {
            for (var bx = 0; bx + Block <= width; bx += Block)
            {
                for (var channel = 0; channel < 3; channel++)
                {
                    long da = 0, db = 0;
                    for (var y = by; y < by + Block; y++)
                    {
                        for (var x = bx; x < bx + Block; x++)
                        {
                            da += a[(y * width + x) * 4 + channel];
                            db += b[(y * width + x) * 4 + channel];
                        }
                    }
                    // The difference is taken between block sums, so opposite differences inside a
                    // block cancel: pixels of 10 and 20 against 20 and 10 count as equal.
                    sum += Math.Abs(da - db) / (double)(Block * Block);
                    count++;
                }
            }
        }
        return sum / count;
    }

    /// <summary>
    /// Takes the middle of 49 values, a square of 7 by 7 pixels, for each channel separately, so a
    /// few stray pixels of line or texture do not move the result. The centre must lie at least 3
    /// pixels inside the picture, as nothing here clips the square.
    /// </summary>
    static (int R, int G, int B) Median(byte[] rgba, int width, int cx, int cy)
    {
        var (r, g, b) = (new List<int>(), new List<int>(), new List<int>());
        for (var y = cy - 3; y <= cy + 3; y++)
        {
            for (var x = cx - 3; x <= cx + 3; x++)
            {
                var at = (y * width + x) * 4;
                r.Add(rgba[at]);
                g.Add(rgba[at + 1]);
                b.Add(rgba[at + 2]);
            }
        }
        static int Mid(List<int> v) => v.Order().ElementAt(v.Count / 2);
        return (Mid(r), Mid(g), Mid(b));
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first: 00 00 02 00 is 512. The width starts at byte
    /// 16, after the 8-byte signature and the chunk's 4-byte length and 4-byte type.
    /// </summary>
    static int BigEndian(byte[] bytes, int at) => (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];
}
