/*
 * Builds the shelf's buttons from the book records and carries out what a click on them asks for.
 * CreateBooks wires each button to OpenBook, DownloadPdf or ClearBook with its own record, then
 * hands the list to its callback. DownloadProductEnum stands apart from the buttons and starts one
 * routine per downloaded drawing. It and ClearBook do nothing without a live ModelManager.
 */
using Lumo.Localisation;
using Lumo.Shell;
using Tintaria.Engine;

namespace Lumo.Catalogue;

public sealed partial class BookManager
{
    /// <summary>One button per book under <paramref name="parent"/>, in list order (ascending id once sorted).</summary>
    public void CreateBooks(Transform parent, Action<List<BookButton>> callBack)
    {
        bookButtons = [];
        if (bookBtnPrefab is null)
        {
            Log.Error("No book-button template is set.");
            // The caller still gets its callback, with an empty list.
            callBack(bookButtons);
            return;
        }
        foreach (var book in bookInfos)
        {
            var button = Objects.Instantiate(bookBtnPrefab, parent).GetComponent<BookButton>();
            if (button is null)
            {
                Log.Error("The book-button template carries no BookButton.");
                // Every button comes from the same template, so the remaining books would fail
                // alike; the callback still runs.
                break;
            }
            button.bookId = book.book_id;
            if (button.btnLabel is { } label)
            {
                label.Text = book.book_label ?? "";
                if (label.GetComponent<TextLumoLocaliser>() is { } localiser)
                {
                    localiser.localisedString = new LocalisedString(book.book_localisation_key);
                }
            }
            if (button.btnImage is { } image)
            {
                // The language is read once, as the button is made; with nothing stored it is 0,
                // English.
                image.Sprite = book.CoverFor(StoredSettings.ReadInt(Lumo_Constants.LANGUAGES_INT, 0));
            }
            // The loop variable is new for each book, so each handler keeps its own record.
            button.btnComponent?.OnClick.AddListener(() => OpenBook(book));
            button.btnPdfDownload?.OnClick.AddListener(() => DownloadPdf(book.book_pdf_url));
            button.btnClearBook?.OnClick.AddListener(() => ClearBook(book));
            bookButtons.Add(button);
        }
        callBack(bookButtons);
    }

    /// <summary>Leaves demo mode, makes the book active and shows its drawings.</summary>
    public static void OpenBook(BookInfo book)
    {
        // LoadMenuScene checks this value: left at PlaneDemo, the way back from the viewer would
        // lead to the shelf instead of this book's drawings.
        ModelManager.planeDemo = null;
        activeBook = book;
        ModelMenu.Show();
    }

    /// <summary>Clears every drawing of the book, without asking; each shows its own pop-up.</summary>
    public static void ClearBook(BookInfo book)
    {
        if (!ModelManager.Instance.IsAlive())
        {
            return;
        }
        // Looping over a copy keeps the loop valid even if the book's list changes during a clear.
        foreach (var model in book.modelInfos.ToList())
        {
            ModelManager.Instance.ClearModel(model);
        }
    }

    /// <summary>Re-attaches from the cache the packages of the book's drawings whose downloaded flag is set.</summary>
    public void DownloadProductEnum(BookInfo book)
    {
        if (!ModelManager.Instance.IsAlive())
        {
            return;
        }
        foreach (var drawing in book.modelInfos)
        {
            // The downloaded flag is stored under the drawing's name, so a drawing without a name
            // is skipped, as is one with no stored flag.
            if (drawing.model_name is not { } name || !StoredSettings.ReadFlag(name, false))
            {
                continue;
            }
            StartRoutine(ModelManager.Instance.DownloadProductEnumerator(drawing, package =>
            {
                drawing.assetDownloaded = true;
                drawing.bundle = package;
                StoredSettings.WriteFlag(name, true);
            }, null, false));
        }
    }
}
