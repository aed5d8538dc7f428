/*
 * Measures the same frame loop twice in one hidden window, first over an empty world and then over
 * the scene that Build makes, and prints the second against the first. Measure creates a world for
 * each pass, wraps its render step to time and count it alone, and runs unmeasured frames before
 * the measured ones. Build hands the assets it creates to Measure through a shared list, and
 * Measure destroys them at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host;

namespace Tintaria.Bench.Host;

/// <summary>
/// Frame cost of the 3D renderer: 300 textured quads seen by three cameras (two on the screen, one into a
/// render texture that a quad shows), against an empty frame in the same window and run. Prints the frame time
/// as a ratio to the empty frame and the bytes allocated per frame in steady state (the goal is none beyond the
/// empty frame's). Needs a display; run under xvfb-run so that vertical sync does not cap the frame rate.
/// </summary>
public static class RenderBenchmark
{
    const int Quads = 300;

    public static int Run(string[] args)
    {
        // Checked before the window is created; exit code 2 tells the caller that nothing was
        // measured.
        if (!DisplayCheck.HasDisplay)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }
        var frames = args.Contains("--quick") ? 120 : 600;
        using var window = new HostWindow(new HostOptions { Hidden = true, Width = 640, Height = 480, TargetFps = 0, FixedStep = 1.0 / 60 });
        var empty = Measure(window, frames, _ => { });
        var scene = Measure(window, frames, Build);
        Console.WriteLine($"render: {frames} frames, {Quads} quads, 3 cameras, 1 render texture");
        Console.WriteLine($"  empty frame          {empty.Milliseconds:0.000} ms (baseline 1.00)");
        Console.WriteLine($"  scene frame          {scene.Milliseconds:0.000} ms ({scene.Milliseconds / empty.Milliseconds:0.00}× the empty frame)");
        // The divisor is the whole empty frame, not the empty frame's render step, so this ratio
        // and the one above share a baseline.
        Console.WriteLine($"  scene render step    {scene.RenderMilliseconds:0.000} ms ({scene.RenderMilliseconds / empty.Milliseconds:0.00}× the empty frame)");
        Console.WriteLine($"  allocated per frame  {scene.BytesPerFrame:0.#} B in the scene, {empty.BytesPerFrame:0.#} B in the empty frame");
        Console.WriteLine($"  of which rendering   {scene.RenderBytesPerFrame:0.#} B in the scene, {empty.RenderBytesPerFrame:0.#} B in the empty frame");
        return 0;
    }

    /// <summary>
    /// Returns per-frame averages, not medians, so one slow frame raises the result by its excess
    /// divided by the frame count. Allocation is counted on the calling thread only.
    /// </summary>
    static Figures Measure(HostWindow window, int frames, Action<List<Asset>> build)
    {
        var assets = new List<Asset>();
        using var world = new World(1.0 / 60);
        build(assets);
        // The render step alone, timed and counted inside the frame.
        var renderClock = new Stopwatch();
        long renderBytes = 0;
        // The lambda captures the clock and the counter, so both add up over frames until they are
        // reset after the warm-up. The render step's time and bytes are also part of the
        // whole-frame figures.
        world.Render = () =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            renderClock.Start();
            FrameRenderer.Render();
            renderClock.Stop();
            renderBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        };
        // Warm up: first uploads, shader compiles, JIT, lists reaching their steady size.
        for (var i = 0; i < 60; i++)
        {
            window.StepFrame(world);
        }
        // Drops what the 60 warm-up frames added; otherwise their uploads and compiles would be
        // averaged into the measured frames.
        renderClock.Reset();
        renderBytes = 0;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            window.StepFrame(world);
        }
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Runs after the readings are taken, so the cost of destroying is in no figure, and before
        // the world is disposed.
        foreach (var asset in assets)
        {
            world.DestroyImmediate(asset);
        }
        return new Figures(clock.Elapsed.TotalMilliseconds / frames, renderClock.Elapsed.TotalMilliseconds / frames,
            (double)allocated / frames, (double)renderBytes / frames);
    }

    readonly record struct Figures(double Milliseconds, double RenderMilliseconds, double BytesPerFrame, double RenderBytesPerFrame);

    static void Build(List<Asset> assets)
    {
        var mesh = Keep(assets, MeshShapes.Quad());
        var unlit = Shader.Find("Unlit/Texture")!;
        var materials = new Material[3];
        for (var m = 0; m < materials.Length; m++)
        {
            var pixels = new byte[16 * 16 * 4];
            for (var p = 0; p < pixels.Length; p += 4)
            {
                // The material's index picks the colour channel, so the three textures are solid
                // red, green and blue, with alpha set to 255 by the next line.
                pixels[p + m] = 255;
                pixels[p + 3] = 255;
            }
            materials[m] = Keep(assets, new Material(unlit) { MainTexture = Keep(assets, new Texture(16, 16, pixels)) });
        }
        for (var i = 0; i < Quads; i++)
        {
            var o = new SceneObject($"Quad {i}");
            // Lays the quads out in 20 columns and 15 rows centred on the origin, at seven depths.
            // Quad 47 has column 7, row 2 and depth step 5, so it sits at (-2.5, -5, -5). The
            // division i / 20 must stay an integer one to give whole rows.
            o.Transform.Position = new Vector3(i % 20 - 9.5f, i / 20 - 7f, -(i % 7));
            o.Transform.LocalScale = new Vector3(0.8f);
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            // Neighbouring quads take different materials in turn, 100 quads for each of the
            // three.
            o.AddComponent<MeshRenderer>().SharedMaterial = materials[i % materials.Length];
        }
        var main = Camera(new Vector3(0, 0, 14), depth: 0);
        main.SceneObject.Tag = Tags.MainCamera;
        var overlay = Camera(new Vector3(3, 0, 18), depth: 1);
        overlay.ClearMode = CameraClearMode.Depth;
        var capture = Camera(new Vector3(0, 0, 10), depth: -1);
        capture.Orthographic = true;
        capture.OrthographicSize = 4;
        // The monitor quad below uses this same texture, so what this camera draws is seen again
        // by the cameras facing the quad.
        capture.TargetTexture = Keep(assets, new RenderTexture(256, 256, depthBuffer: false));
        var monitor = new SceneObject("Monitor");
        monitor.Transform.Position = new Vector3(0, 0, 2);
        monitor.Transform.LocalScale = new Vector3(4);
        monitor.AddComponent<MeshFilter>().SharedMesh = mesh;
        monitor.AddComponent<MeshRenderer>().SharedMaterial = Keep(assets, new Material(unlit) { MainTexture = capture.TargetTexture });
    }

    static Camera Camera(Vector3 position, float depth)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Depth = depth;
        return camera;
    }

    /// <summary>
    /// Records the asset for Measure to destroy and returns it, so that creation can stay inline.
    /// An asset made without it would not be destroyed by Measure's loop. In nested calls the inner
    /// asset, such as a material's texture, is listed first.
    /// </summary>
    static T Keep<T>(List<Asset> assets, T asset) where T : Asset
    {
        assets.Add(asset);
        return asset;
    }
}
