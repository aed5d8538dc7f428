using System.Numerics;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Catalogue;

/// <summary>The model viewer's back control: returns to the menus through the catalogue manager.</summary>
public sealed class ViewerBackControl : Behaviour
{
    public Label? drawingName;

    protected override void OnEnable()
    {
        if (drawingName is not null)
        {
            drawingName.Text = ModelManager.activeModel?.model_label ?? ModelManager.planeDemo ?? "";
        }
    }

    public void OnBackPressed() => BookManager.Instance?.LoadMenuScene();

    /// <summary>Adds the control to the loaded scene: a round back button and the drawing's name.</summary>
    public static ViewerBackControl Build(World world)
    {
        _ = world;
        var holder = new SceneObject("Viewer back");
        holder.SetActive(false);
        var canvas = Theme.Canvas("Viewer back", 20, holder);
        holder.AddComponent<RectTransform>();
        var control = holder.AddComponent<ViewerBackControl>();
        var back = Theme.BackButton(canvas);
        Theme.PlaceTopLeft(back, 50, 100, 160, 160);
        back.OnClick.AddListener(control.OnBackPressed);
        var name = Theme.Title(canvas, "Drawing", "");
        Theme.PlaceTopCentre(name, 110, 680, 150);
        name.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        control.drawingName = name;
        holder.SetActive(true);
        return control;
    }
}
