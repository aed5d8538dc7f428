using System.Numerics;
using Lumo.Capture;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;

namespace Lumo.Scenes;

/// <summary>The AR view's snapshot control: a round camera button that saves the capture texture as a picture.</summary>
public sealed class SnapshotControl : Behaviour
{
    public const string ButtonName = "Snapshot";

    public RenderTextureCamera? renderCamera;

    /// <summary>Saves a snapshot through the scene's render-texture camera (the one given, else the first found).</summary>
    public void OnSnapshotPressed()
    {
        renderCamera ??= Objects.FindFirst<RenderTextureCamera>();
        if (renderCamera is null)
        {
            Log.Warning("No snapshot: the scene has no capture yet.");
            return;
        }
        renderCamera.MakeScreen();
    }

    /// <summary>Adds the control to the scene, in the bottom-right corner.</summary>
    public static SnapshotControl Build(RenderTextureCamera? camera = null)
    {
        var holder = new SceneObject("Snapshot control");
        holder.SetActive(false);
        var canvas = Theme.Canvas("Snapshot control", 20, holder);
        holder.AddComponent<RectTransform>();
        var control = holder.AddComponent<SnapshotControl>();
        control.renderCamera = camera;
        var button = Theme.RoundButton(canvas, ButtonName, "", Theme.Sky);
        // Top right: the record button takes the bottom-right corner.
        button.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(200, 200), new Vector2(-140, -190));
        var icon = UiFactory.Element(button, "Camera icon").SceneObject.AddComponent<RawImage>();
        icon.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 120));
        icon.Texture = CameraIcon();
        button.OnClick.AddListener(control.OnSnapshotPressed);
        holder.SetActive(true);
        return control;
    }

    /// <summary>A white camera on a clear ground: body, viewfinder bump and lens ring.</summary>
    static Texture CameraIcon()
    {
        const int size = 96;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var (px, py) = (x + 0.5f - size / 2f, y + 0.5f - size / 2f);
                var body = Math.Abs(px) < 44 && py > -26 && py < 34 && RoundedCorner(px, py, 44, -26, 34, 8);
                var bump = Math.Abs(px + 10) < 16 && py > -36 && py <= -26;
                var r = MathF.Sqrt(px * px + (py - 4) * (py - 4));
                var lens = r is > 13 and < 20;
                var hole = r <= 13 || (r >= 20 && r < 24);
                var on = (body && !hole) || bump || lens;
                var at = (y * size + x) * 4;
                pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
                pixels[at + 3] = on ? (byte)255 : (byte)0;
            }
        }
        return new Texture(size, size, pixels, "Camera Icon");
    }

    static bool RoundedCorner(float x, float y, float halfWidth, float top, float bottom, float radius)
    {
        var cx = Math.Abs(x) - (halfWidth - radius);
        var cy = y < top + radius ? top + radius - y : y > bottom - radius ? y - (bottom - radius) : 0;
        return cx <= 0 || cy <= 0 || cx * cx + cy * cy <= radius * radius;
    }
}
