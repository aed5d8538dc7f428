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
        drawing.btnClearDrawing = CatalogueLook.ClearPill(tile);
        drawing.btnClearDrawing.SceneObject.SetActive(false);
        root.AddComponent<CloudMark>().mark = CatalogueLook.Cloud(tile, CaptionHeight);
    });
}
