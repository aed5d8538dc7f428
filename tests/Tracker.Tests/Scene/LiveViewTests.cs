/*
 * Steps a scene world through the collection's shared window and checks the pixels of screenshots
 * read back from disk. Each test starts a camera session, steps until the session shows or finds
 * what it needs, then takes one screenshot and compares colours at positions worked out from the
 * camera picture or the page's corners. The world and temp folder belong to one test case, while
 * the window and the orientation override outlive it, so Dispose clears the override.
 */
using System.Numerics;
using OpenCvSharp;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Tracker.Tests.Scene;

/// <summary>What reaches the screen: the camera image upright and aspect-filled, and the demo's outline on the found page.</summary>
[Collection("Tracker window")]
public sealed class LiveViewTests(TrackerWindowFixture fixture) : IDisposable
{
    readonly World world = new();
    readonly string folder = Directory.CreateTempSubdirectory("tintaria-live-view-").FullName;

    // However the camera lays its picture in the texture for the screen's orientation, the view shows it upright.
    [Theory]
    [InlineData(null)]
    [InlineData(ScreenOrientation.Portrait)]
    [InlineData(ScreenOrientation.PortraitUpsideDown)]
    [InlineData(ScreenOrientation.LandscapeLeft)]
    [InlineData(ScreenOrientation.LandscapeRight)]
    public void The_camera_image_fills_the_view_upright_with_its_sides_cut_off(ScreenOrientation? orientation)
    {
        // Set before the session starts and the first frame is stepped; null leaves no override in
        // force.
        Screen.OrientationOverride = orientation;
        // 16:9 in a 4:3 window: an eighth of the width goes on each side, so the black and white bands fall outside.
        using (var picture = new Mat(180, 320, MatType.CV_8UC3, new Scalar(255, 0, 0)))
        {
            // OpenCV orders channels blue, green, red, so this paints the top half red over a blue
            // ground.
            picture[new Rect(0, 0, 320, 90)].SetTo(new Scalar(0, 0, 255));
            // Each band is 32 pixels wide and the crop takes (320 - 240) / 2 = 40, so 8 image
            // pixels of plain colour separate the band from the view's edge.
            picture[new Rect(0, 0, 32, 180)].SetTo(Scalar.Black);
            picture[new Rect(288, 0, 32, 180)].SetTo(Scalar.White);
            // Off centre both ways, so a mirrored or turned picture would put the square somewhere
            // else.
            picture[new Rect(80, 20, 20, 20)].SetTo(new Scalar(0, 255, 0));
            Cv2.ImWrite(Path.Combine(folder, "quadrants.png"), picture);
        }
        var session = ARSession.CreateARCamera(new StillPictureSource(Path.Combine(folder, "quadrants.png")));
        StepUntil(() => session.Background.FrameIndex >= 0);

        using var screen = Screenshot();

        AssertColour(screen, 320, 100, (255, 0, 0));
        AssertColour(screen, 320, 380, (0, 0, 255));
        // Screen x 2 is image x 40 + 2 × 240 / 640 = 40.75, just past the black band; a picture
        // squeezed to fit would show black here.
        AssertColour(screen, 2, 100, (255, 0, 0));
        AssertColour(screen, 637, 380, (0, 0, 255));
        // The square at image (90, 30) shows at ((90 - 40) / 240 × 640, 30 / 180 × 480).
        AssertColour(screen, 133, 80, (0, 255, 0));
    }

    [Fact]
    public void The_demo_outlines_the_found_page_on_the_live_view()
    {
        var session = TrackerDemo.Build(world, new TrackerDemoOptions { CameraWidth = 640, CameraHeight = 360, DatasetFolder = folder });
        var manager = TrackerManager.For(world);
        StepUntil(() => manager.StateManager.GetTrackableBehaviours().Any(t => t.CurrentStatus.IsFound()), 30);
        var page = manager.StateManager.GetTrackableBehaviours().Single();
        Assert.Equal(page.TrackableName + "-DemoTarget", page.SceneObject.Name);

        using var screen = Screenshot();
        var camera = session.ARCamera!;
        // Page corners lie in the plane Y = 0; the placement takes them into the world and the
        // camera to screen pixels. No step runs after the screenshot, so the projection belongs to
        // the drawn frame.
        var corners = page.Page.Corners.Select(c => camera.WorldToScreenPoint(Vector3.Transform(
            new Vector3((float)c.X, 0, (float)c.Z), PagePlacement.Placement(page.Transform)))).ToArray();
        var onScreen = 0;
        for (var i = 0; i < 4; i++)
        {
            // Middle of each edge of the outline, if it is on the screen.
            var mid = (corners[i] + corners[(i + 1) % 4]) / 2;
            // Edges with their middle in the top 120 rows or within 2 pixels of the other borders
            // are skipped; the count keeps the test from passing with none checked.
            if (mid.X is > 2 and < TrackerWindowFixture.Width - 2 && mid.Y is > 120 and < TrackerWindowFixture.Height - 2)
            {
                onScreen++;
                Assert.True(NearOutline(screen, (int)mid.X, (int)mid.Y), $"no outline near edge {i} at {mid}");
            }
        }
        Assert.True(onScreen > 0, "some outline edge should be on the screen");

        // The frame the found corners belong to is the one on the background, whatever the camera has filmed since.
        using (var tracked = session.TrackedFrame())
        {
            Assert.Equal(session.Background.FrameIndex, tracked?.Index);
        }
        session.SceneObject.SetActive(false);
        Assert.Null(session.TrackedFrame());
    }

    /// <summary>
    /// Tests the condition before each step, so nothing is stepped if it already holds, and a last
    /// step that meets it late still passes.
    /// </summary>
    void StepUntil(Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for the tracker");
            fixture.Window.StepFrame(world);
        }
    }

    /// <summary>
    /// Saves inside the render callback, after drawing, so the file holds that same frame. This
    /// advances the world by one step; the caller disposes the returned picture.
    /// </summary>
    Mat Screenshot()
    {
        var path = Path.Combine(folder, "screen.png");
        world.Render = () =>
        {
            FrameRenderer.Render();
            fixture.Window.SaveScreenshot(path);
        };
        fixture.Window.StepFrame(world);
        world.Render = FrameRenderer.Render;
        return Cv2.ImRead(path, ImreadModes.Color);
    }

    /// <summary>
    /// Takes x, y and RGB, though the Mat is indexed row first and stores BGR. Each channel may be
    /// off by at most 39, so 216 passes for 255.
    /// </summary>
    static void AssertColour(Mat screen, int x, int y, (int R, int G, int B) expected)
    {
        var bgr = screen.At<Vec3b>(y, x);
        var (r, g, b) = (bgr.Item2, bgr.Item1, bgr.Item0);
        Assert.True(Math.Abs(r - expected.R) < 40 && Math.Abs(g - expected.G) < 40 && Math.Abs(b - expected.B) < 40,
            $"pixel ({x}, {y}) is ({r}, {g}, {b}), expected {expected}");
    }

    /// <summary>
    /// Looks for one bright green pixel in the 7 × 7 block around the point, which absorbs rounding
    /// to whole pixels; clamping keeps the reads inside the picture.
    /// </summary>
    static bool NearOutline(Mat screen, int x, int y)
    {
        for (var dy = -3; dy <= 3; dy++)
        {
            for (var dx = -3; dx <= 3; dx++)
            {
                var p = screen.At<Vec3b>(Math.Clamp(y + dy, 0, screen.Rows - 1), Math.Clamp(x + dx, 0, screen.Cols - 1));
                if (p.Item1 > 200 && p.Item2 < 110 && p.Item0 < 130)
                {
                    return true;
                }
            }
        }
        return false;
    }

    public void Dispose()
    {
        Screen.OrientationOverride = null;
        world.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
