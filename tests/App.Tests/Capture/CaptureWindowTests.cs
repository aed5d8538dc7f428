/*
 * Checks the capture by really rendering it, in one hidden window that xUnit creates once and
 * shares among the tests of the class. The first test films a library page through an offline
 * capture and steps that capture's own world; the others build a region with a camera beneath it
 * in the fresh world each test inherits. Nothing is drawn until a frame is stepped, so each test
 * changes the scene, steps the window and only then looks at textures, coordinates or snapshot
 * files.
 */
using System.Numerics;
using System.Text.Json;
using Lumo.Capture;
using Lumo.Scenes;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker.Sources;

namespace Lumo.Tests.Capture;

/// <summary>One hidden window for the capture tests that draw.</summary>
public sealed class CaptureWindow : IDisposable
{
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

    [Fact]
    public void A_coloured_page_comes_out_flat_with_its_colours_in_place_and_snapshots_as_an_rgb_picture()
    {
        var page = Path.Combine(Library, "content", "coloured", "Christmas", "Santa", "1.png");
        Assert.True(File.Exists(page), "build the library first (make content)");
        // These are disposed in reverse order: the capture first, then the source it draws from,
        // then the reader under that source.
        using var frames = FrameReader.Open(page);
        using var source = SteppedFrameSource.From(frames);
        using var capture = new OfflineCapture(fixture.Window, source, Path.Combine(Library, "datasets"), "book_christmas", "Santa");
        Assert.True(source.Advance());
        // At most eight steps are tried on the one picture, with no further Advance. IsTracked is
        // read only after a step that returned true, and the first tracked step ends the loop.
        for (var look = 0; look < 8 && (!capture.Step() || !capture.IsTracked); look++)
        {
            source.Repeat();
        }
        Assert.True(capture.IsTracked, "the page is found in its own picture");
        var (pixels, width, height) = capture.ReadCapture();
        Assert.Equal((512, 362), (width, height));

        using var sidecar = JsonDocument.Parse(File.ReadAllBytes(Path.ChangeExtension(page, ".json")));
        var checkedRegions = 0;
        foreach (var region in sidecar.RootElement.GetProperty("regions").EnumerateArray())
        {
            // Regions without a pigment have no colour to compare, and in a narrow one the sample
            // around its point could take in a neighbour's colour.
            if (region.GetProperty("pigment").ValueKind == JsonValueKind.Null || region.GetProperty("clearancePx").GetDouble() < 30)
            {
                continue;
            }
            var hex = region.GetProperty("colour").GetString()!;
            // The slices skip the leading character and read two hex digits per channel: "#FF8000"
            // gives (255, 128, 0).
            var truth = (Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));
            // u and v are fractions of the capture's size, with v growing with the row index:
            // (0.5, 0.25) on 512 by 362 is pixel (256, 90).
            var at = ((int)(region.GetProperty("u").GetDouble() * width), (int)(region.GetProperty("v").GetDouble() * height));
            var seen = Median(pixels, width, at.Item1, at.Item2);
            Assert.True(Math.Abs(seen.R - truth.Item1) < 45 && Math.Abs(seen.G - truth.Item2) < 45 && Math.Abs(seen.B - truth.Item3) < 45,
                $"{region.GetProperty("name").GetString()} at {at}: {seen}, page has {truth}");
            checkedRegions++;
        }
        // Without this count, a sidecar whose regions were all skipped would pass with no colour
        // compared.
        Assert.True(checkedRegions >= 4, $"only {checkedRegions} regions checked");

        var folder = Directory.CreateTempSubdirectory("tintaria-snapshot-").FullName;
        try
        {
            var camera = capture.Rig!.RenderCamera;
            camera.screensPath = folder;
            camera.MakeScreen();
            fixture.Window.StepFrame(capture.World);
            // A PNG's 8-byte signature and the chunk's 4-byte length and 4-byte type put the width
            // at byte 16, the height at 20, the bit depth at 24 and the colour type at 25.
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
        // ToArray takes a copy, so later changes to the coordinates cannot alter what they are
        // compared with.
        var before = rig.Capture.uvs.ToArray();
        capture.Session.Transform.Position += new Vector3(0.01f, 0, 0);
        fixture.Window.StepFrame(capture.World);
        Assert.Equal(before, rig.Capture.uvs);
        rig.Capture.Enabled = true;
        // This adds to the first move, so the session is now 0.02 from where the coordinates were
        // copied.
        capture.Session.Transform.Position += new Vector3(0.01f, 0, 0);
        rig.Capture.Check_OutOfBounds = false;
        fixture.Window.StepFrame(capture.World);
        Assert.NotEqual(before, rig.Capture.uvs);
    }

    [Fact]
    public void A_region_too_flat_for_a_texture_gets_an_empty_one_and_no_snapshot()
    {
        var region = new SceneObject("RegionCapture");
        // A depth of 0.01 against a width of 10 leaves 512 * 0.01 / 10 = 0.512 of a pixel,
        // expected below as a height of 0.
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
            fixture.Window.StepFrame(World);
            fixture.Window.StepFrame(World);
            Assert.Empty(Directory.GetFiles(folder));
            // The refusal must be logged below error level, since Collect also puts errors into
            // Errors, which has to stay empty.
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
        var region = new SceneObject("RegionCapture") { Layer = Layers.NameToLayer("Capture") };
        var o = new SceneObject("RenderTextureCamera");
        o.Transform.SetParent(region.Transform, keepWorldPlacement: false);
        var view = o.AddComponent<Camera>();
        var camera = o.AddComponent<RenderTextureCamera>();
        fixture.Window.StepFrame(World);
        var first = camera.CameraOutputTexture!;
        Assert.Equal((512, 512), (first.Width, first.Height));
        // The test gives the camera's object no layer, so both checks show it takes over the
        // region's, and that its view draws that layer alone.
        Assert.Equal(1 << region.Layer, view.CullingMask);
        Assert.Equal(region.Layer, o.Layer);

        region.Transform.LocalScale = new Vector3(1, 1, 1.5f);
        camera.RecalculateTextureSize();
        // The request alone swaps nothing: the view keeps its old texture until the frame is
        // stepped.
        Assert.Same(first, view.TargetTexture);
        fixture.Window.StepFrame(World);
        // With depth 1.5 times the width, the longer side stays 512 and the other becomes 512 /
        // 1.5 = 341.33, cut to 341.
        Assert.Equal((341, 512), (view.TargetTexture!.Width, view.TargetTexture.Height));
        Assert.Same(camera.GetRenderTexture(), view.TargetTexture);
        Assert.False(first.IsCreated);
    }

    /// <summary>
    /// Takes the middle of 49 sorted values (index 24) per channel from a 7 by 7 square, so a few
    /// stray pixels, such as a printed line, do not shift the result as a mean would. The centre
    /// must lie at least 3 pixels inside the picture, as the indices are not clamped.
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
    /// The highest byte comes first: 00 00 02 00 reads as 2 &lt;&lt; 8 = 512.
    /// </summary>
    static int BigEndian(byte[] bytes, int at) => (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];
}
