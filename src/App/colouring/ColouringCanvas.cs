using System.Collections;
using System.Numerics;
using Lumo.Catalogue;
using Lumo.Shell;
using Tintaria.Content.Net;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.Painting;
using Tintaria.Host.UI;

namespace Lumo.Colouring;

public enum CanvasTool
{
    Crayon,
    FeltTip,
    Eraser,
    Fill,
    Pan,
}

/// <summary>
/// Colouring a drawing's page on screen: the printed page at full resolution, zoom and pan, the fill bucket,
/// crayon, felt-tip and eraser in three sizes, undo and redo, 24 colours and a picker; the page is kept per book
/// and drawing and reopened where the child left it, can be cleared, exported, printed and brought to life
/// through the virtual desk camera. <see cref="Open"/> is the way in, from the drawing menu or any scene.
/// </summary>
public sealed partial class ColouringCanvas : Menu, IScriptCanvas
{
    /// <summary>Saves this long after the last edit, so a closed app loses at most a moment's colouring.</summary>
    const double SaveDelay = 2;

    public static ColouringCanvas? Instance { get; private set; }

    [NonSerialized] BookInfo? book;
    [NonSerialized] ModelInfo? drawing;
    [NonSerialized] ColouredPageStore? store;
    [NonSerialized] LineArt? art;
    [NonSerialized] PaintLayer? layer;
    [NonSerialized] PaintHistory? history;
    [NonSerialized] RegionFill? fill;
    [NonSerialized] StrokePainter? painter;
    [NonSerialized] Texture? shown;
    [NonSerialized] byte[] scratch = [];
    [NonSerialized] double saveAt = double.MaxValue;

    public PaintView? view;
    public Label? notice;
    public SceneObject? pickerPanel;
    public SceneObject? clearPanel;

    public CanvasTool Tool { get; private set; } = CanvasTool.Crayon;

    public BrushSize Size { get; private set; } = BrushSize.Medium;

    public uint Colour { get; private set; } = ColouringPalette.Colours[0].Colour;

    public bool IsReady => layer is not null && SceneObject.ActiveInHierarchy;

    /// <summary>Called whenever the tool, size or colour changes, for the controls to show the choice.</summary>
    public event Action? ChoiceChanged;

    /// <summary>
    /// Opens the canvas for one drawing of a book over whatever is on screen: as the top menu where there is a
    /// menu stack, else on its own. The colouring scene's pages call this too.
    /// </summary>
    public static ColouringCanvas Open(BookInfo book, ModelInfo drawing)
    {
        if (Instance.IsAlive())
        {
            Instance.Close();
        }
        var canvas = CanvasLayout.Build(MenuManager.Instance?.Transform);
        canvas.book = book;
        canvas.drawing = drawing;
        canvas.SceneObject.SetActive(true);
        MenuManager.Instance?.OpenMenu(canvas);
        Log.Info($"Colour on screen: {book.book_name}/{drawing.model_name}");
        return canvas;
    }

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        if (MenuManager.Instance is { } manager)
        {
            manager.activeMenu = this;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
        Objects.Destroy(shown);
    }

    protected override void Start()
    {
        if (view is not null)
        {
            view.PaintStarted += BeginPaint;
            view.PaintMoved += p => painter?.To(p);
            view.PaintEnded += EndPaint;
        }
        // The controls show the starting choice.
        ChoiceChanged?.Invoke();
        StartRoutine(LoadPage());
    }

    protected override void Update()
    {
        if (layer is null || art is null || shown is null)
        {
            return;
        }
        if (layer.IsDirty)
        {
            var (x0, y0, x1, y1) = layer.Dirty;
            var size = (x1 - x0) * (y1 - y0) * 4;
            if (scratch.Length < size)
            {
                scratch = new byte[size];
            }
            art.Composite(layer, x0, y0, x1, y1, scratch, (x1 - x0) * 4);
            shown.SetRegion(x0, y0, x1 - x0, y1 - y0, scratch.AsSpan(0, size));
            layer.ClearDirty();
        }
        if (World!.Clock.RealTime >= saveAt && painter is { IsPainting: false })
        {
            Save();
        }
        // Without a menu stack (another scene), the canvas answers the back key itself.
        if (MenuManager.Instance is null && World.Input.BackReleased)
        {
            OnBackPressed();
        }
    }

    public override void OnBackPressed()
    {
        if (pickerPanel is { ActiveSelf: true } || clearPanel is { ActiveSelf: true })
        {
            pickerPanel?.SetActive(false);
            clearPanel?.SetActive(false);
            return;
        }
        Close();
    }

    /// <summary>Saves and closes the canvas, back to what was under it.</summary>
    public void Close()
    {
        painter?.End();
        Save();
        if (MenuManager.Instance is { } manager && manager.menuStack.Count > 0 && manager.menuStack.Peek() == this)
        {
            manager.CloseTopMenu();
        }
        else
        {
            Objects.Destroy(SceneObject);
        }
    }

    public void Choose(CanvasTool tool)
    {
        Tool = tool;
        if (view is not null)
        {
            view.PanMode = tool == CanvasTool.Pan;
        }
        ChoiceChanged?.Invoke();
    }

    public void Choose(BrushSize size)
    {
        Size = size;
        if (Tool is CanvasTool.Fill or CanvasTool.Pan)
        {
            Tool = CanvasTool.Crayon;
            Choose(Tool);
        }
        ChoiceChanged?.Invoke();
    }

    public void Choose(uint colour)
    {
        Colour = colour;
        if (Tool is CanvasTool.Eraser or CanvasTool.Pan)
        {
            Choose(CanvasTool.Crayon);
        }
        ChoiceChanged?.Invoke();
    }

    void BeginPaint(Vector2 at)
    {
        if (layer is null || fill is null || painter is null || history is null)
        {
            return;
        }
        if (Tool == CanvasTool.Fill)
        {
            fill.Fill(layer, (int)at.X, (int)at.Y, Colour);
            history.End();
            Edited();
            return;
        }
        var kind = Tool switch
        {
            CanvasTool.FeltTip => BrushKind.FeltTip,
            CanvasTool.Eraser => BrushKind.Eraser,
            _ => BrushKind.Crayon,
        };
        painter.Begin(new Brush(kind, Size), Colour, at);
    }

    void EndPaint(bool keep)
    {
        if (painter is not { IsPainting: true })
        {
            return;
        }
        painter.End();
        if (!keep)
        {
            // A second finger came down: that was the start of a pinch, not a stroke.
            history?.Undo();
        }
        Edited();
    }

    public void UndoStep()
    {
        if (history?.Undo() == true)
        {
            Edited();
        }
    }

    public void RedoStep()
    {
        if (history?.Redo() == true)
        {
            Edited();
        }
    }

    /// <summary>The clear control asks first; this is its Yes.</summary>
    public void ClearPage()
    {
        clearPanel?.SetActive(false);
        if (layer is null || history is null)
        {
            return;
        }
        layer.Clear();
        history.End();
        Edited();
    }

    void Edited() => saveAt = World!.Clock.RealTime + SaveDelay;

    /// <summary>Writes the page now; true when it is on disk.</summary>
    public bool Save()
    {
        saveAt = double.MaxValue;
        return store is not null && layer is not null && art is not null && store.Save(layer, art);
    }

    IEnumerator LoadPage()
    {
        if (book?.book_name is not { } bookName || drawing?.model_name is not { } name)
        {
            yield break;
        }
        try
        {
            store = new ColouredPageStore(AppPaths.DataFolder, bookName, name);
        }
        catch (ArgumentException e)
        {
            Log.Error($"The drawing {name} of {bookName} cannot be coloured on screen: {e.Message}");
            yield break;
        }
        if (!File.Exists(store.PageFile))
        {
            yield return FetchPage(store, drawing);
        }
        PngPixels.Picture page;
        try
        {
            page = PngPixels.Read(File.ReadAllBytes(store.PageFile));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"The page of {bookName}/{name} could not be read: {e.Message}");
            File.Delete(store.PageFile);
            Say("colour_page_unavailable", "This page could not be downloaded. Check the internet connection and try again.");
            yield break;
        }
        art = new LineArt(page.Width, page.Height, page.Rgba);
        layer = store.Load(page.Width, page.Height, out var damaged);
        if (damaged is not null)
        {
            Say("colour_page_damaged", "Your saved page could not be opened, so here is a fresh one.");
        }
        history = new PaintHistory(layer);
        fill = new RegionFill(art);
        painter = new StrokePainter(layer, history);
        shown = new Texture(page.Width, page.Height, art.Composite(layer), "colouring " + name);
        layer.ClearDirty();
        if (view is not null)
        {
            view.Texture = shown;
        }
        Log.Info($"Colouring page ready: {bookName}/{name}, {page.Width}×{page.Height}");
    }

    /// <summary>Downloads the drawing's printable picture (published beside its PDF) into the page's folder.</summary>
    static IEnumerator FetchPage(ColouredPageStore store, ModelInfo drawing)
    {
        var address = PageAddress(drawing.model_pdf_url);
        if (address is null)
        {
            Log.Warning($"The drawing {drawing.model_name} has no page picture to colour.");
            yield break;
        }
        var request = Web.GetPicture(address);
        try
        {
            yield return Wait.Until(() => request.IsDone);
            if (request.Error is not null || request.Result is not { Length: > 0 } bytes)
            {
                Log.Error((request.Error ?? "no picture") + " - " + address);
                yield break;
            }
            Tintaria.Content.AtomicFile.WriteAllBytes(store.PageFile, bytes);
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>The page picture's web address: the drawing's PDF address with ".png" for ".pdf".</summary>
    public static string? PageAddress(string? pdfAddress) =>
        Uri.TryCreate(pdfAddress, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.AbsolutePath.EndsWith(".pdf", StringComparison.OrdinalIgnoreCase)
            ? new UriBuilder(uri) { Path = uri.AbsolutePath[..^4] + ".png" }.Uri.AbsoluteUri
            : null;

    void Say(string key, string english)
    {
        var text = CatalogueTexts.Say(key, english);
        Log.Info(text);
        if (notice is not null)
        {
            notice.Text = text;
            notice.Transform.Parent?.SceneObject.SetActive(true);
            StartRoutine(HideNotice());
        }
    }

    IEnumerator HideNotice()
    {
        yield return Wait.RealSeconds(4);
        notice?.Transform.Parent?.SceneObject.SetActive(false);
    }
}
