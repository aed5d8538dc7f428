using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Catalogue;

/// <summary>The book-button template: a white tile with the cover, the label, and PDF and clear pills.</summary>
public static class BookButtonTemplate
{
    public const float CaptionHeight = 120;

    public static Template Build() => Template.Create("BookButton", root =>
    {
        root.AddComponent<RectTransform>();
        var tile = root.AddComponent<Image>();
        tile.Color = Raylib_cs.Color.White;
        tile.CornerRadius = Theme.CornerRadius;
        root.AddComponent<Shadow>().EffectColor = new Raylib_cs.Color(60, 40, 120, 50);
        var book = root.AddComponent<BookButton>();
        book.btnComponent = root.AddComponent<Button>();
        book.btnImage = CatalogueLook.PictureWell(tile, CaptionHeight);
        book.btnLabel = CatalogueLook.Caption(tile, CaptionHeight, 56);
        book.btnLabel.SceneObject.AddComponent<Localisation.TextLumoLocaliser>();
        book.btnPdfDownload = CatalogueLook.Pill(tile, "PDF", "PDF", Theme.Sky, 0);
        book.btnClearBook = CatalogueLook.Pill(tile, "Clear", "Clear", Theme.Coral, 1);
        MenuFrame.Localise(book.btnClearBook.GetComponentInChildren<Label>(includeInactive: true)!, "clear");
    });
}
