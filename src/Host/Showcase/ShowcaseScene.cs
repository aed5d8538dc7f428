/*
 * Builds the demo in order: the gallery, then the 3D stage and the video, each with its own 480 ×
 * 480 render texture, and last the card that shows the two side by side. The builders hand over
 * only those textures; the bounce label reaches its counter through the static
 * BounceCounter.Display, set once the card exists. Objects whose components need settings before
 * they start are kept inactive until configured. If the video can't be made, the card is still
 * built, with nothing playing into its second picture.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Host.UI;
using Tintaria.Host.UI.Demo;

namespace Tintaria.Host.Showcase;

/// <summary>
/// The engine's showcase: every widget (the widget gallery), and over it a media card with a 3D camera drawing an
/// animated, lit model with smoke into a render texture shown on a UI image, and a video playing into another.
/// The model's animation raises an event at the top of each bounce that a component counts and shows.
/// </summary>
public static class ShowcaseScene
{
    public static void Build(World world)
    {
        WidgetGallery.Build(world);
        var stage = StageScene();
        var video = VideoTexture();
        MediaCard(stage, video);
    }

    /// <summary>A camera looking at a bouncing cube and a sphere with smoke, drawn into a render texture.</summary>
    static RenderTexture StageScene()
    {
        // The camera's mask holds only bit 20, so renderers on other layers stay out of the
        // texture; anything added to the stage needs this layer too.
        var layer = 20;
        var target = new RenderTexture(480, 480, depthBuffer: true, "showcase stage");
        var cameraObject = new SceneObject("Stage Camera") { Layer = layer };
        cameraObject.Transform.LocalPosition = new Vector3(0, 1.6f, 5f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(-12, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.CullingMask = 1 << layer;
        camera.BackgroundColor = new Vector4(1f, 0.95f, 0.82f, 1f);
        camera.FieldOfView = 45;

        var sun = new SceneObject("Sun") { Layer = layer };
        sun.Transform.LocalEulerAngles = new Vector3(-50, 30, 0);
        // The layer does not confine the light: Light.Active takes the first enabled light of the
        // world without checking layers.
        sun.AddComponent<Light>();

        var cube = Solid("Bouncing Cube", MeshShapes.Cube(), layer, new Vector4(1f, 0.44f, 0.38f, 1f), new Vector3(-1.1f, 0.5f, 0));
        var ball = Solid("Ball", MeshShapes.Sphere(), layer, new Vector4(0.28f, 0.65f, 0.96f, 1f), new Vector3(1.1f, 0.6f, 0));
        ball.Transform.LocalScale = new Vector3(1.2f);

        var clip = new AnimationClip("bounce", 1.2f, isLooping: true);
        // The keys repeat the cube's starting position, so moving the cube means changing both.
        // First and last keys match, which lets the loop restart without a jump.
        clip.AddPositionCurve("", CurveInterpolation.Smooth, (0f, new Vector3(-1.1f, 0.5f, 0)), (0.6f, new Vector3(-1.1f, 1.7f, 0)), (1.2f, new Vector3(-1.1f, 0.5f, 0)));
        // Half a turn per loop is enough: a plain cube looks the same at 180° as at 0°, so the
        // restart doesn't show.
        clip.AddEulerCurve("", CurveInterpolation.Linear, (0f, Vector3.Zero), (1.2f, new Vector3(0, 180, 0)));
        // 0.6 s is the time of the highest position key; keep the two equal. The event names a
        // method of the BounceCounter added to this same object below.
        clip.AddEvent(0.6f, nameof(BounceCounter.OnBounceTop));
        // Inactive while components are added, so the animator has its clips and default clip
        // before it is enabled.
        cube.SceneObject.SetActive(false);
        var animator = cube.SceneObject.AddComponent<Animator>();
        animator.clips = [clip];
        animator.defaultClip = clip;
        cube.SceneObject.AddComponent<BounceCounter>();
        cube.SceneObject.SetActive(true);

        var smokeObject = new SceneObject("Smoke") { Layer = layer };
        smokeObject.Transform.LocalPosition = new Vector3(1.1f, 1.3f, 0);
        var smoke = smokeObject.AddComponent<ParticleSystem>();
        // At 14 particles a second living 2.2 s, about 31 exist at once; each fades to zero alpha,
        // so none vanishes abruptly.
        smoke.EmissionRate = 14;
        smoke.StartLifetime = 2.2f;
        smoke.StartSpeed = 0.6f;
        smoke.StartSize = 0.35f;
        smoke.EndSize = 1.1f;
        smoke.StartColor = new Vector4(1, 1, 1, 0.8f);
        smoke.EndColor = new Vector4(0.8f, 0.8f, 0.9f, 0f);
        smoke.Play();
        return target;
    }

    /// <summary>
    /// Each call creates its own material, so colours stay independent. It is assigned through
    /// SharedMaterial, which avoids the extra copy that reading Material would make.
    /// </summary>
    static MeshRenderer Solid(string name, Mesh mesh, int layer, Vector4 colour, Vector3 position)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = position;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = o.AddComponent<MeshRenderer>();
        var material = new Material(Shader.Find("Legacy Shaders/Diffuse")!);
        material.Color = colour;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>A looping test video played into a render texture (made once with ffmpeg in the cache folder).</summary>
    static RenderTexture VideoTexture()
    {
        var target = new RenderTexture(480, 480, depthBuffer: false, "showcase video");
        var path = Path.Combine(AppPaths.CacheFolder, "showcase", "showcase.mp4");
        // An existing file is reused as it is, so changed ffmpeg arguments take effect only after
        // the cached video is deleted.
        if (!File.Exists(path) && !MakeVideo(path))
        {
            return target;
        }
        var host = new SceneObject("Showcase Video");
        // Held inactive until source, path, looping and target are all set.
        host.SetActive(false);
        var player = host.AddComponent<VideoPlayer>();
        player.Source = VideoSource.Url;
        player.Url = path;
        player.IsLooping = true;
        player.TargetTexture = target;
        host.SetActive(true);
        return target;
    }

    /// <summary>
    /// Returns true only when ffmpeg exits with 0 and the file exists; a failure to start ffmpeg is
    /// logged and gives false.
    /// </summary>
    static bool MakeVideo(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
            // Gives 4 s at 24 frames a second, 96 frames, at the target texture's size. Passing
            // arguments one by one spares the path any quoting.
            foreach (var a in new[] { "-y", "-loglevel", "error", "-f", "lavfi", "-i", "testsrc2=size=480x480:rate=24", "-t", "4", "-pix_fmt", "yuv420p", path })
            {
                start.ArgumentList.Add(a);
            }
            using var process = Process.Start(start)!;
            process.WaitForExit(30_000);
            return process.ExitCode == 0 && File.Exists(path);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Warning($"Showcase video not made (ffmpeg missing?): {e.Message}");
            return false;
        }
    }

    static void MediaCard(RenderTexture stage, RenderTexture video)
    {
        var canvas = UiFactory.CreateCanvas("Showcase Media", 5);
        var card = UiFactory.Panel(canvas, "Media Card", new Color(255, 255, 255, 250), 56);
        // Spans the canvas width less 60 at each side, from 50 to 640 above the bottom edge, so
        // the card is 590 high.
        card.GetComponent<RectTransform>()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(60, 50), new Vector2(-60, 640));
        card.SceneObject.AddComponent<Shadow>();
        Picture(card, "3D Stage", stage, 0f);
        Picture(card, "Video", video, 0.5f);
        var caption = UiFactory.Label(card, "Caption", "3D • render texture • video  ·  ત્રિ-પરિમાણ અને વિડિયો", 40, new Color(45, 52, 84, 255), bold: true);
        caption.BestFit = true;
        caption.GetComponent<RectTransform>()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(30, 10), new Vector2(-30, 80));
        var counter = UiFactory.Label(card, "Bounces", "", 40, new Color(255, 112, 98, 255), bold: true);
        counter.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(30, -70), new Vector2(0, -20));
        // The counter component already exists by now; it skips the display while this is null but
        // still counts.
        BounceCounter.Display = counter;
    }

    /// <summary>
    /// Fills half the card from the fraction left: 0.5 covers 0.5 to 1. The bottom inset of 90
    /// clears the caption, which ends at 80.
    /// </summary>
    static void Picture(Component card, string name, RenderTexture texture, float left)
    {
        var frame = UiFactory.Element(card, name);
        frame.Set(new Vector2(left, 0), new Vector2(left + 0.5f, 1), new Vector2(30, 90), new Vector2(-30, -30));
        var image = frame.SceneObject.AddComponent<RawImage>();
        image.Texture = texture;
        image.RaycastTarget = false;
    }
}
