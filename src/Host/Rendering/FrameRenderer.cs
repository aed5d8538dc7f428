using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// The frame's drawing, run as the world's render step: every enabled camera of the world in increasing depth
/// (raising <see cref="Camera.BeforeRender"/> just before each and <see cref="Camera.AfterRender"/> just after),
/// then the overlay passes on the screen.
/// A camera draws opaque slots first, then transparent ones from far to near.
/// </summary>
public static class FrameRenderer
{
    static readonly List<IOverlayPass> Overlays = [];
    static readonly List<Camera> Cameras = [];
    static readonly List<Renderer> Transparent = [];
    static float[] transparentDepths = new float[64];
    static Renderer[] transparentItems = new Renderer[64];

    public static IReadOnlyList<IOverlayPass> OverlayPasses => Overlays;

    public static void AddOverlay(IOverlayPass pass)
    {
        if (Overlays.Contains(pass))
        {
            return;
        }
        var at = Overlays.Count;
        while (at > 0 && Overlays[at - 1].Order > pass.Order)
        {
            at--;
        }
        Overlays.Insert(at, pass);
    }

    public static void RemoveOverlay(IOverlayPass pass) => Overlays.Remove(pass);

    /// <summary>Draws the current world's cameras and overlays. Call between raylib's begin and end of drawing.</summary>
    public static void Render()
    {
        var world = World.Current;
        if (world is null || !HostWindow.IsOpen)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        CollectCameras(world, Cameras);
        try
        {
            foreach (var camera in Cameras)
            {
                // A listener may have disabled it, or an earlier camera's listener destroyed it.
                if (!camera.IsActiveAndEnabled)
                {
                    continue;
                }
                Camera.RaiseBeforeRender(camera);
                if (camera.IsActiveAndEnabled)
                {
                    RenderCamera(camera, world);
                    Camera.RaiseAfterRender(camera);
                }
            }
        }
        finally
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            MeshDrawer.Restore();
        }
        foreach (var pass in Overlays)
        {
            try
            {
                pass.DrawOverlay(world);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Overlay {pass.GetType().Name}");
            }
        }
    }

    // The world's enabled cameras (only those drawing where sameOutputAs draws, when it is given), in drawing order.
    static void CollectCameras(World world, List<Camera> into, Camera? sameOutputAs = null)
    {
        into.Clear();
        foreach (var camera in Camera.LiveCameras)
        {
            if (camera.World != world || (sameOutputAs is not null && camera.TargetTexture != sameOutputAs.TargetTexture))
            {
                continue;
            }
            // Insertion keeps equal depths in enabling order.
            var at = into.Count;
            while (at > 0 && into[at - 1].Depth > camera.Depth)
            {
                at--;
            }
            into.Insert(at, camera);
        }
    }

    /// <summary>
    /// The enabled cameras whose drawing makes up what <paramref name="camera"/> shows on its output, in drawing
    /// order: those drawn before it back to the last one that clears the colour (a camera that clears only depth
    /// draws over what they left), the camera itself, and those drawn after it onto the same output.
    /// </summary>
    public static IReadOnlyList<Camera> ViewOf(Camera camera)
    {
        var onOutput = new List<Camera>();
        if (camera.World is { } world)
        {
            CollectCameras(world, onOutput, camera);
        }
        var start = onOutput.IndexOf(camera);
        if (start < 0)
        {
            return [camera];
        }
        while (start > 0 && onOutput[start].ClearMode != CameraClearMode.Color)
        {
            start--;
        }
        return onOutput[start..];
    }

    /// <summary>
    /// Draws one camera into <paramref name="target"/> instead of its own output, outside the frame's camera pass
    /// (a recorder films the view this way). Call between raylib's begin and end of drawing.
    /// </summary>
    public static void RenderInto(Camera camera, RenderTexture target)
    {
        var world = camera.World;
        if (world is null || !HostWindow.IsOpen || !camera.IsActiveAndEnabled)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        try
        {
            RenderCamera(camera, world, target);
        }
        finally
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            MeshDrawer.Restore();
        }
    }

    static void RenderCamera(Camera camera, World world, RenderTexture? targetOverride = null)
    {
        var target = targetOverride ?? camera.TargetTexture;
        bool depth;
        if (target is not null)
        {
            if (!target.IsCreated)
            {
                return;
            }
            Rlgl.EnableFramebuffer(target.Target.Id);
            Rlgl.Viewport(0, 0, target.Width, target.Height);
            depth = target.HasDepth;
        }
        else
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            depth = true;
        }
        Clear(camera);
        MeshDrawer.BeginPass();
        if (depth)
        {
            Rlgl.EnableDepthTest();
        }
        else
        {
            Rlgl.DisableDepthTest();
        }
        var light = Light.Active(world);
        var context = light is null
            ? new DrawContext(camera, RenderSettings.DefaultLightDirection, RenderSettings.DefaultLightColor)
            : new DrawContext(camera, light.Direction, light.Color * light.Intensity);
        DrawRenderers(camera, context);
        Rlgl.DisableFramebuffer();
    }

    static void Clear(Camera camera)
    {
        switch (camera.ClearMode)
        {
            case CameraClearMode.Color:
                var c = camera.BackgroundColor;
                Rlgl.ClearColor(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearMode.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    static void DrawRenderers(Camera camera, in DrawContext context)
    {
        Transparent.Clear();
        var renderers = Renderer.All;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisibleTo(camera))
            {
                continue;
            }
            r.Draw(context, transparent: false);
            if (r.HasTransparentSlot())
            {
                Transparent.Add(r);
            }
        }
        DrawTransparent(context);
    }

    static void DrawTransparent(in DrawContext context)
    {
        var n = Transparent.Count;
        if (n == 0)
        {
            return;
        }
        if (transparentDepths.Length < n)
        {
            transparentDepths = new float[n * 2];
            transparentItems = new Renderer[n * 2];
        }
        for (var i = 0; i < n; i++)
        {
            // Far first: sort by negative depth.
            transparentDepths[i] = -context.DepthOf(Transparent[i].Bounds.Center);
            transparentItems[i] = Transparent[i];
        }
        Array.Sort(transparentDepths, transparentItems, 0, n);
        for (var i = 0; i < n; i++)
        {
            transparentItems[i].Draw(context, transparent: true);
            transparentItems[i] = null!;
        }
    }

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
