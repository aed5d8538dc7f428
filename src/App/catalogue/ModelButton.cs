using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Catalogue;

/// <summary>The drawing-button template's root: the picture, the label and the open, PDF and clear controls of one drawing.</summary>
public sealed class ModelButton : Behaviour
{
    /// <summary>The drawing's <c>model_id</c>.</summary>
    public int bookId;
    public Image? btnImage;
    public Button? btnComponent;
    public Label? btnLabel;
    public Button? btnPdfDownload;
    public Button? btnClearDrawing;

    /// <summary>Opens the drawing's page on the colouring canvas.</summary>
    public Button? btnColourOnScreen;

    public int ModelId { get => bookId; set => bookId = value; }

    public Image? BtnImage { get => btnImage; set => btnImage = value; }

    public Button? BtnComponent { get => btnComponent; set => btnComponent = value; }

    public Label? Btnlabel { get => btnLabel; set => btnLabel = value; }

    public Button? BtnPdfDownload { get => btnPdfDownload; set => btnPdfDownload = value; }

    public Button? BtnClearBook { get => btnClearDrawing; set => btnClearDrawing = value; }
}
