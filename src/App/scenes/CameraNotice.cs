using System.Numerics;
using Lumo.Catalogue;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host.UI;
using Tintaria.Tracker;

namespace Lumo.Scenes;

/// <summary>
/// Covers an AR view whose camera gives no picture (none connected, or one that cannot be opened) with a full-size
/// message that says what to do, and a way back to the drawings. It goes away by itself once a camera runs.
/// </summary>
public sealed class CameraNotice : Behaviour
{
    /// <summary>Frames a camera gets to start before the notice shows: opening one takes a moment.</summary>
    const int GraceFrames = 45;

    public SceneObject? panel;

    [NonSerialized]
    int frames;

    protected override void Update()
    {
        if (panel is null || ++frames < GraceFrames)
        {
            return;
        }
        var noPicture = !Objects.FindAll<ARSession>().Exists(s => s.IsRunning);
        if (panel.ActiveSelf != noPicture)
        {
            if (noPicture)
            {
                Log.Warning($"No camera picture from \"{TrackerSettings.Camera}\": showing how to connect one.");
            }
            panel.SetActive(noPicture);
        }
    }

    /// <summary>Back to the menus: the colouring scene leaves for the shelf, the model viewer for the drawings.</summary>
    public void OnBackPressed()
    {
        if (SetMaterials.Instance is { } colouring)
        {
            colouring.LoadMenuScene();
        }
        else
        {
            BookManager.Instance?.LoadMenuScene();
        }
    }

    /// <summary>Adds the notice, hidden, to the loaded scene.</summary>
    public static CameraNotice Build(World world)
    {
        _ = world;
        var holder = new SceneObject("Camera notice");
        var notice = holder.AddComponent<CameraNotice>();
        var canvas = Theme.Canvas("Camera notice", 30);
        canvas.Transform.SetParent(holder.Transform, keepWorldPlacement: false);
        Theme.Background(canvas);
        var card = Panels.Dialog(canvas, "camera_missing_title", "No camera found", "camera_missing_hint",
            "Connect a camera and come back to this drawing, or start Tintaria with --camera virtual to use the built-in camera.", 1000);
        var back = MenuFrame.Action(card, "Back", "back", "Back", Theme.Mint, notice, nameof(OnBackPressed));
        back.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(420, 170), new Vector2(0, 60));
        canvas.SceneObject.SetActive(false);
        notice.panel = canvas.SceneObject;
        return notice;
    }
}
