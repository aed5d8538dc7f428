/*
 * Draws a diagnostic layer over the rendered view, registered with FrameRenderer for as long as
 * the behaviour is enabled. Update only flips Visible; DrawOverlay then takes the session and page
 * targets from the world's TrackerManager. With a running session and an AR camera it outlines
 * pages from their scene placement and again from the tracker's image corners, so a gap between
 * the two shows an error in the placement chain. Both paths fill one shared corner buffer and
 * stroke it at once; the status panel is drawn last, with or without a session.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Tracker;

/// <summary>
/// Debug drawing over the live view, toggled with F1: the outline of every found page as the AR camera sees the
/// page target (green: the whole chain of pose, field of view and background placement), the corners the
/// tracker measured in the camera image (yellow), and one status line per page target.
/// </summary>
public sealed class TrackerDebugOverlay : Behaviour, IOverlayPass
{
    public const string ToggleKey = "f1";

    static readonly Color Outline = new(60, 230, 90, 255);
    static readonly Color Measured = new(255, 210, 40, 255);
    static readonly Color Panel = new(0, 0, 0, 150);
    static readonly Color Text = new(255, 255, 255, 255);

    /// <summary>
    /// Scratch corners shared by DrawPage and DrawMeasured; all four must be written before Polygon
    /// reads them, since old values stay in the array.
    /// </summary>
    readonly Vector2[] screen = new Vector2[4];

    public bool Visible { get; set; } = true;

    public int Order => 900;

    protected override void OnEnable() => FrameRenderer.AddOverlay(this);

    protected override void OnDisable() => FrameRenderer.RemoveOverlay(this);

    protected override void Update()
    {
        if (World!.Input.IsKeyReleased(ToggleKey))
        {
            Visible = !Visible;
        }
    }

    public void DrawOverlay(World world)
    {
        if (!Visible || world != World)
        {
            return;
        }
        var manager = TrackerManager.For(world);
        var session = manager.Session;
        var camera = session?.ARCamera;
        var trackables = manager.StateManager.GetTrackableBehaviours().ToList();
        if (camera is not null && session is { IsRunning: true })
        {
            foreach (var t in trackables.Where(t => t.CurrentStatus.IsFound()))
            {
                DrawPage(camera, t);
            }
            DrawMeasured(camera, session);
        }
        DrawStatus(session, trackables);
    }

    void DrawPage(Camera camera, TrackableBehaviour t)
    {
        // Leaves out the object's scale, as PagePlacement does when it positions camera and pages.
        var placement = PagePlacement.Placement(t.Transform);
        var corners = t.Page.Corners;
        for (var i = 0; i < 4; i++)
        {
            var world = Vector3.Transform(new Vector3((float)corners[i].X, (float)corners[i].Y, (float)corners[i].Z), placement);
            var p = camera.WorldToScreenPoint(world);
            // A corner level with or behind the camera has no usable screen position, so the whole
            // outline is dropped.
            if (p.Z <= 0)
            {
                return;
            }
            screen[i] = new Vector2(p.X, p.Y);
        }
        Polygon(Outline, 3);
    }

    // The tracker's own corners, carried from image pixels through the background plane onto the screen.
    void DrawMeasured(Camera camera, ARSession session)
    {
        var background = session.Background;
        var image = background.Texture;
        if (image is null)
        {
            return;
        }
        var toWorld = background.Transform.LocalToWorld;
        foreach (var target in session.LastTargets)
        {
            if (!target.Status.IsFound() || target.Corners is not { } corners)
            {
                continue;
            }
            for (var i = 0; i < 4; i++)
            {
                // Maps a pixel centre to the plane's local -0.5 to 0.5 range, with y negated
                // because image rows run downwards. In a 640-wide image, x = 319.5 gives 320 / 640
                // - 0.5 = 0, the middle.
                var local = new Vector3((corners[i].X + 0.5f) / image.Width - 0.5f, 0.5f - (corners[i].Y + 0.5f) / image.Height, 0);
                var p = camera.WorldToScreenPoint(Vector3.Transform(local, toWorld));
                screen[i] = new Vector2(p.X, p.Y);
            }
            Polygon(Measured, 1.5f);
        }
    }

    void Polygon(Color color, float thickness)
    {
        for (var i = 0; i < 4; i++)
        {
            // The modulo closes the outline: the last edge runs from corner 3 to corner 0.
            Raylib.DrawLineEx(screen[i], screen[(i + 1) % 4], thickness, color);
        }
    }

    static void DrawStatus(ARSession? session, List<TrackableBehaviour> trackables)
    {
        // Text grows with the screen but not below 16: a height of 1080 gives 22, and 720 gives
        // 16.
        var size = Math.Max(16, Screen.Height / 48);
        var lines = new List<string>();
        if (session is { IsRunning: true, Source: { } source })
        {
            lines.Add(source.Name);
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{source.Intrinsics.Width}x{source.Intrinsics.Height}, frame {session.Background.FrameIndex}"));
        }
        else
        {
            lines.Add("no camera");
        }
        lines.AddRange(trackables.Select(t => $"{t.TrackableName}: {t.CurrentStatus}"));
        lines.Add("F1 hides this");
        // Max needs a non-empty list, which the source or "no camera" line and the F1 line
        // guarantee.
        var width = lines.Max(l => Raylib.MeasureText(l, size)) + size;
        var height = (lines.Count * (size + 4)) + size / 2;
        // Bottom left: the top of the screen holds the app's own controls (back button, title).
        var top = Screen.Height - height;
        Raylib.DrawRectangle(0, top, width, height, Panel);
        for (var i = 0; i < lines.Count; i++)
        {
            Raylib.DrawText(lines[i], size / 2, top + (size / 4) + (i * (size + 4)), size, Text);
        }
    }
}
