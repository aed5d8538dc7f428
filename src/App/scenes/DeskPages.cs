using System.Numerics;
using Lumo.Shell;
using OpenCvSharp;
using Tintaria.Engine;
using Tintaria.Host.UI;
using Tintaria.Tracker;
using Tintaria.Tracker.Sources.Virtual;

namespace Lumo.Scenes;

/// <summary>
/// The colouring scene on a computer without a camera: the virtual desk camera films whichever coloured page of the
/// colouring book is put on the desk. A row of buttons, one per page (its name in the chosen language), puts that
/// page's coloured sample from the built library on the desk; the scene starts with a blank sheet there, so nothing
/// is found until a page is chosen. With a real camera, or a page given with --page, the row is not made.
/// </summary>
public sealed class DeskPages : Behaviour
{
    /// <summary>The coloured sample of a page that is filmed: the first coloured-in one of the library.</summary>
    public const int Sample = 1;

    public ARSession? session;

    /// <summary>The page on the desk; none for the blank sheet.</summary>
    public string? current;

    /// <summary>Whether the scene's camera is the virtual desk choosing its own page.</summary>
    public static bool ChoosesPages => TrackerSettings.PageFile is null && TrackerSettings.Camera.Trim().Equals("virtual", StringComparison.OrdinalIgnoreCase);

    /// <summary>The coloured page <paramref name="page"/> of the colouring book in the built library, or null.</summary>
    public static string? ColouredPage(string page)
    {
        if (ContentStartup.LibraryRoot() is not { } root)
        {
            return null;
        }
        var path = Path.Combine(root, "content", "coloured", "Colouring", page, Sample + ".png");
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// How the page is held up to the desk camera: whole in view, swaying gently between a few slants every two
    /// seconds, so that wherever the three seconds end, the page is captured cleanly. The page takes a smaller share
    /// of a landscape picture, where its long side runs across the picture's short one.
    /// </summary>
    static DeskPath HeldPage(int width, int height)
    {
        var scale = width > height ? 0.32 : 0.55;
        DeskView[] sway =
        [
            new(0.5, 0.5, 12, 20, -4, scale), new(0.52, 0.48, 18, 80, 3, scale * 0.92),
            new(0.49, 0.51, 10, 150, 6, scale * 1.05), new(0.5, 0.5, 15, 250, -6, scale * 0.96),
        ];
        const int Step = 60;
        var keys = sway.Select((view, i) => new DeskKey<(bool, DeskView)>(i * Step, (true, view))).Append(new(sway.Length * Step, (true, sway[0]))).ToList();
        return DeskPath.Build(sway.Length * Step, keys);
    }

    /// <summary>A desk camera filming a blank sheet of the book's page size.</summary>
    public static VirtualDeskCamera BlankDesk(int width, int height)
    {
        using var sheet = new Mat(1754, 1240, MatType.CV_8UC3, Scalar.All(250));
        return new VirtualDeskCamera(sheet, width, height, path: HeldPage(width, height));
    }

    /// <summary>Puts the coloured page <paramref name="page"/> on the desk, in place of what lay there.</summary>
    public void PutOnDesk(string page)
    {
        if (ColouredPage(page) is not { } picture)
        {
            Log.Warning($"The colouring page {page} has no coloured sample in the library; the desk keeps what it has.");
            return;
        }
        if (session is null || current == page)
        {
            return;
        }
        var (width, height) = session.Source is { } old ? (old.Intrinsics.Width, old.Intrinsics.Height) : (1280, 720);
        // The session stops filming while its camera changes; started again it films the new page.
        session.Enabled = false;
        if (session.Source is VirtualDeskCamera desk)
        {
            desk.Release();
        }
        else
        {
            session.Source?.Dispose();
        }
        session.Source = new VirtualDeskCamera(picture, width, height, path: HeldPage(width, height));
        session.Enabled = true;
        current = page;
        Log.Info($"On the desk: the colouring page {page}.");
    }

    /// <summary>The row of page buttons along the top of <paramref name="canvas"/>, under its title.</summary>
    public static DeskPages Build(Component canvas, ARSession session, IReadOnlyList<string> pages)
    {
        var row = UiFactory.Element(canvas, "Desk pages");
        row.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -600), new Vector2(-40, -400));
        var desk = row.SceneObject.AddComponent<DeskPages>();
        desk.session = session;
        var title = Theme.Text(row, "Title", "Put a page on the desk", 40, Raylib_cs.Color.White, bold: true);
        MenuFrame.Localise(title, "desk_pages");
        title.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -66), Vector2.Zero);
        title.SceneObject.AddComponent<Shadow>().EffectColor = new Raylib_cs.Color(20, 20, 40, 200);
        for (var i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            // Not named after the page: an active object of the page's name is its model on screen.
            var button = Theme.Button(row, "Desk " + page, page, Theme.TileColours[i % Theme.TileColours.Length], 48);
            MenuFrame.Localise(button.GetComponentInChildren<Label>(includeInactive: true)!, "model_" + page.ToLowerInvariant());
            button.OnClick.AddPersistentListener(desk, nameof(PutOnDesk), PersistentArgument.String).StringValue = page;
            button.GetComponent<RectTransform>()!.Set(new Vector2((float)i / pages.Count, 0), new Vector2((float)(i + 1) / pages.Count, 0),
                new Vector2(10, 0), new Vector2(-10, 120));
        }
        return desk;
    }
}
