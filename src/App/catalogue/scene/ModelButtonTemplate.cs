using System.Numerics;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Catalogue;

/// <summary>The drawing-button template: a white tile with the drawing's picture, its label, and PDF and clear pills.</summary>
public static class ModelButtonTemplate
{
    public const float CaptionHeight = 110;

    public static Template Build() => Template.Create("ModelButton", root =>
    {
        var tile = CatalogueLook.Tile(root);
        var drawing = root.AddComponent<ModelButton>();
        drawing.btnComponent = root.AddComponent<Button>();
        drawing.btnImage = CatalogueLook.PictureWell(tile, CaptionHeight);
        drawing.btnLabel = CatalogueLook.Caption(tile, CaptionHeight, 52);
        drawing.btnLabel.SceneObject.AddComponent<Localisation.TextLumoLocaliser>();
        drawing.btnPdfDownload = CatalogueLook.Pill(tile, "PDF", "PDF", Theme.Sky, 0);
        drawing.btnColourOnScreen = CatalogueLook.Pill(tile, "Colour on screen", "Colour on screen", Theme.Grape, 0);
        // Beside the PDF pill, along the picture's bottom edge: the tile's other way to colour the drawing.
        drawing.btnColourOnScreen.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(330, 84), new Vector2(0, CaptionHeight + 4));
        MenuFrame.Localise(drawing.btnColourOnScreen.GetComponentInChildren<Label>(includeInactive: true)!, "colour_on_screen");
        drawing.btnClearDrawing = CatalogueLook.ClearPill(tile);
        drawing.btnClearDrawing.SceneObject.SetActive(false);
        root.AddComponent<CloudMark>().mark = CatalogueLook.Cloud(tile, CaptionHeight);
    });
}
