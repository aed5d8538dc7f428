using System.Collections;
using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Capture;

/// <summary>
/// The camera above the region mesh that draws it into the capture texture, which the coloured models wear. It
/// sizes the texture to the region object's proportions, draws only the region object's layer, can rebuild the
/// texture after the region's scale changed, and saves the capture as a PNG snapshot.
/// A region so flat that one side truncates to 0 pixels gets an empty texture: the camera draws nothing into it,
/// the models show white, and a snapshot is refused with a warning.
/// </summary>
public sealed class RenderTextureCamera : Behaviour
{
    /// <summary>Length in pixels of the capture texture's longer side.</summary>
    public int TextureResolution = 512;
    public string? screensPath;
    public int TextureResolutionX;
    public int TextureResolutionY;
    public Camera? Render_Texture_Camera;
    public RenderTexture? CameraOutputTexture;

    /// <summary>The snapshot folder used when none is set; the platform's counterpart of the phone's camera folder.</summary>
    public static Func<string> DefaultScreensPath { get; set; } = () => AppPaths.SnapshotFolder;

    /// <summary>The local time that names a snapshot.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>The path of the last snapshot written, or null.</summary>
    public string? LastSnapshot { get; private set; }

    protected override void Start()
    {
        Render_Texture_Camera = GetComponent<Camera>();
        StartRenderingToTexture();
    }

    public RenderTexture? GetRenderTexture() => CameraOutputTexture;

    /// <summary>Creates the capture texture with the region's proportions and points the camera at it.</summary>
    public void StartRenderingToTexture()
    {
        var parent = Transform.Parent;
        if (parent is not null)
        {
            (TextureResolutionX, TextureResolutionY) = SizeFor(parent.LocalScale.X, parent.LocalScale.Z, TextureResolution);
        }
        CameraOutputTexture = new RenderTexture(TextureResolutionX, TextureResolutionY, depthBuffer: false, "Capture Texture");
        if (CameraOutputTexture.IsEmpty)
        {
            Log.Warning($"The capture texture is {TextureResolutionX}x{TextureResolutionY} pixels: the region's scale leaves nothing to draw.");
        }
        if (Render_Texture_Camera.IsAlive())
        {
            Render_Texture_Camera!.TargetTexture = CameraOutputTexture;
        }
        if (parent is not null)
        {
            SceneObject.Layer = parent.SceneObject.Layer;
            if (Render_Texture_Camera.IsAlive())
            {
                Render_Texture_Camera!.CullingMask = 1 << parent.SceneObject.Layer;
            }
        }
    }

    /// <summary>
    /// The capture texture's size for a region <paramref name="sx"/> wide and <paramref name="sz"/> high: the longer
    /// side gets <paramref name="resolution"/> pixels, the other its share, truncated in single precision.
    /// </summary>
    public static (int Width, int Height) SizeFor(float sx, float sz, int resolution) =>
        sx >= sz ? (resolution, (int)(sz * resolution / sx)) : ((int)(sx * resolution / sz), resolution);

    public void RecalculateTextureSize() => StartRoutine(RecalculateRenderTexture());

    IEnumerator RecalculateRenderTexture()
    {
        yield return Wait.EndOfFrame;
        if (Render_Texture_Camera.IsAlive())
        {
            Render_Texture_Camera!.TargetTexture = null;
        }
        CameraOutputTexture?.Release();
        CameraOutputTexture = null;
        StartRenderingToTexture();
    }

    /// <summary>Saves a snapshot of the capture texture at the end of this frame.</summary>
    public void MakeScreen()
    {
        if (screensPath is null)
        {
            screensPath = DefaultScreensPath();
            try
            {
                Directory.CreateDirectory(screensPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"The snapshot folder {screensPath} cannot be made: {e.Message}");
            }
        }
        StartRoutine(TakeScreen());
    }

    IEnumerator TakeScreen()
    {
        yield return Wait.EndOfFrame;
        var texture = CameraOutputTexture;
        if (texture is null || !texture.IsCreated)
        {
            Log.Warning($"No snapshot: the capture texture is {texture?.Width ?? 0}x{texture?.Height ?? 0} pixels.");
            yield break;
        }
        byte[] png;
        try
        {
            png = TextureEncoding.EncodeToPng(texture, withAlpha: false);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"No snapshot: {e.Message}");
            yield break;
        }
        saveImg(png);
    }

    /// <summary>Writes <paramref name="imgPng"/> to a new snapshot file named after the local time; returns its path.</summary>
    public string saveImg(byte[] imgPng)
    {
        var path = screensPath + "/screen_" + SnapshotName(Now());
        Log.Info("write to " + path);
        try
        {
            // Written beside and moved into place, so a failed write never leaves half a picture under the name.
            var partial = path + ".part";
            File.WriteAllBytes(partial, imgPng);
            File.Move(partial, path, overwrite: true);
            LastSnapshot = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The snapshot {path} could not be written: {e.Message}");
        }
        return path;
    }

    /// <summary>"dd_MM_HH_mm_ss.png": day, month, hour, minute and second, no year.</summary>
    public static string SnapshotName(DateTime time) =>
        time.ToString("dd_MM_HH_mm_ss", System.Globalization.CultureInfo.InvariantCulture) + ".png";

    protected override void OnDestroy()
    {
        if (CameraOutputTexture is not null)
        {
            World?.DestroyImmediate(CameraOutputTexture);
        }
    }
}
