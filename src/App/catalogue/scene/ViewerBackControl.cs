using System.Numerics;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Catalogue;

/// <summary>The model viewer's back control: returns to the menus through the catalogue manager.</summary>
public sealed class ViewerBackControl : Behaviour
{
    public Label? drawingName;

    /// <summary>The back button; the viewer wires it (it leaves for the menus while scanning).</summary>
    public Button? backButton;

    protected override void OnEnable()
    {
        if (drawingName is not null)
        {
            var drawing = ModelManager.activeModel;
            // The drawing's name in the chosen language; the demo is named by its book.
            var key = drawing is not null ? drawing.model_localisation_key : ModelManager.planeDemo is not null ? "book_demo" : null;
            var english = drawing?.model_label ?? ModelManager.planeDemo ?? "";
            drawingName.Text = key is null ? english : CatalogueTexts.Say(key, english);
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
        control.backButton = back;
        var name = Theme.Title(canvas, "Drawing", "");
        Theme.PlaceTopCentre(name, 110, 680, 150);
        name.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        control.drawingName = name;
        holder.SetActive(true);
        return control;
    }
}
