using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Catalogue;

/// <summary>The book-button template's root: the cover, the label and the open, PDF and clear controls of one book.</summary>
public sealed class BookButton : Behaviour
{
    public int bookId;
    public Image? btnImage;
    public Button? btnComponent;
    public Label? btnLabel;
    public Button? btnPdfDownload;
    public Button? btnClearBook;

    public int BookId { get => bookId; set => bookId = value; }

    public Image? BtnImage { get => btnImage; set => btnImage = value; }

    public Button? BtnComponent { get => btnComponent; set => btnComponent = value; }

    public Label? Btnlabel { get => btnLabel; set => btnLabel = value; }

    public Button? BtnPdfDownload { get => btnPdfDownload; set => btnPdfDownload = value; }

    public Button? BtnClearBook { get => btnClearBook; set => btnClearBook = value; }
}
