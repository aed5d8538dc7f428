using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Catalogue;

/// <summary>The model viewer's back control: returns to the menus through the catalogue manager.</summary>
public sealed class ViewerBackControl : Behaviour
{
    public Label? drawingName;

    /// <summary>The card the name stands on, shown only when there is a name.</summary>
    public Image? drawingCard;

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
            drawingCard?.SceneObject.SetActive(drawingName.Text.Length > 0);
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
        // The name stands on a card: bare, it is lost over the live page's own printed title or over the model.
        var card = Theme.Card(canvas, "Drawing card");
        Theme.PlaceTopCentre(card, 110, 360, 150);
        card.RaycastTarget = false;
        var name = Theme.Title(card, "Drawing", "");
        name.GetComponent<RectTransform>()!.Stretch(20);
        (control.drawingName, control.drawingCard) = (name, card);
        holder.SetActive(true);
        return control;
    }
}
