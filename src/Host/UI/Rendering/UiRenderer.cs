using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>
/// Draws every canvas of a world over the window, in sorting order. It is an overlay pass of the
/// <see cref="FrameRenderer"/> (installed by the first canvas), so it runs inside the world's render step after
/// every camera has drawn. A host without the frame renderer calls <see cref="Draw"/> itself at that point.
/// </summary>
public sealed class UiRenderer : IOverlayPass
{
    /// <summary>Canvases go over other overlays of order 0 or less.</summary>
    public const int OverlayOrder = 100;

    static readonly UiRenderer Pass = new();
    static readonly List<UiItem> Items = [];
    static readonly UiDrawContext Context = new();

    UiRenderer()
    {
    }

    public int Order => OverlayOrder;

    /// <summary>Adds the UI to the frame renderer's overlays (once).</summary>
    public static void Install() => FrameRenderer.AddOverlay(Pass);

    public void DrawOverlay(World world) => Draw(world);

    public static void Draw(World world)
    {
        UiTree.Collect(world, UiScreen.Size, Items);
        try
        {
            foreach (var item in Items)
            {
                Context.SetClip(item.Frame.Clip);
                item.Graphic.Render(Context, item);
            }
        }
        finally
        {
            Context.End();
            Items.Clear();
            // Hand the batch to the GPU now: end-of-frame readers (screenshots, the recorder) read the screen before
            // raylib would flush it at the end of drawing.
            Rlgl.DrawRenderBatchActive();
        }
    }
}
