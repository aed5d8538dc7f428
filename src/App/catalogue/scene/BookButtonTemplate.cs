/*
 * Lays out one tile and stores its button, picture, label and pills in the fields of a BookButton
 * on the same root.
 */
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Catalogue;

/// <summary>The book-button template: a white tile with the cover, the label, and PDF and clear pills.</summary>
public static class BookButtonTemplate
{
    /// <summary>
    /// Shared by the picture well's lower edge and the caption's upper edge, so the two meet at one
    /// height.
    /// </summary>
    public const float CaptionHeight = 120;

    public static Template Build() => Template.Create("BookButton", root =>
    {
        var tile = CatalogueLook.Tile(root);
        var book = root.AddComponent<BookButton>();
        book.btnComponent = root.AddComponent<Button>();
        book.btnImage = CatalogueLook.PictureWell(tile, CaptionHeight);
        book.btnLabel = CatalogueLook.Caption(tile, CaptionHeight, 56);
        book.btnLabel.SceneObject.AddComponent<Localisation.TextLumoLocaliser>();
        book.btnPdfDownload = CatalogueLook.Pill(tile, "PDF", "PDF", Theme.Sky, 0);
        book.btnClearBook = CatalogueLook.ClearPill(tile);
    });
}
