/*
 * Opens, leaves and clears drawings the way a user would and checks the records, stored flags,
 * files and menus after each step. A test calls Shelf to serve the drawings and launch, OpenBook
 * to show a book's drawings and Open to go through the download into the viewer, and BackToMenus
 * returns to the same book. These have to run in that order, because each looks for buttons or
 * menus that the one before it brought up. Button finds what is on screen and Record finds the
 * data behind it, so a test can compare the two.
 */
using Lumo.Catalogue;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host.UI;
using static Lumo.Tests.Catalogue.CatalogueContent;

namespace Lumo.Tests.Catalogue;

public sealed partial class DrawingDownloadTests : IDisposable
{
    readonly CatalogueWorld run = new();
    readonly CatalogueContent content;

    public DrawingDownloadTests() => content = new CatalogueContent(run);

    public void Dispose() => run.Dispose();

    /// <summary>Launches a catalogue whose drawings are all served, and opens book <paramref name="bookIndex"/>.</summary>
    void Shelf(params Book[] books)
    {
        // Distinct compares with case, so Kite and kite are both written, while a name that occurs
        // in two books is written once.
        foreach (var name in books.SelectMany(b => b.Drawings).Select(d => d.Name).Distinct())
        {
            content.WriteDrawing(name);
        }
        content.WriteCatalogue(content.Asset(books));
        run.Launch();
    }

    /// <summary>
    /// The index counts books in id order, as the shelf shows them. The step lets the drawing menu
    /// open before its buttons are looked up.
    /// </summary>
    void OpenBook(int index)
    {
        BookManager.Instance!.bookButtons[index].btnComponent!.Press();
        run.World.Step();
    }

    /// <summary>
    /// Matches the label exactly, and Single throws when there is no such button or more than one.
    /// Look the button up again after coming back from the viewer, because the menu scene has been
    /// loaded anew and the earlier buttons are gone.
    /// </summary>
    ModelButton Button(string name) =>
        ModelMenu.Instance!.content!.Children.Select(c => c.SceneObject.GetComponent<ModelButton>()!).Single(b => b.btnLabel!.Text == name + " label");

    /// <summary>
    /// Case counts here, so "Bus" in one book and "bus" in another are separate records.
    /// </summary>
    ModelInfo Record(int book, string name) => BookManager.Instance!.bookInfos[book].modelInfos.Single(m => m.model_name == name);

    /// <summary>Presses a drawing and steps until the model viewer has loaded.</summary>
    void Open(string name)
    {
        Button(name).btnComponent!.Press();
        // Index 2 in the build list is the model viewer. A download that fails never gets there,
        // and StepUntil then fails the test with the log.
        run.StepUntil(() => run.World.Scenes.ActiveIndex == 2);
    }

    /// <summary>
    /// Needs the viewer to be open. The way back leads to the drawing menu and not to the shelf, so
    /// a test that wants another book has to leave that menu first.
    /// </summary>
    void BackToMenus()
    {
        Objects.FindFirst<ViewerBackControl>()!.OnBackPressed();
        run.StepUntil(() => ModelMenu.Instance.IsAlive());
        run.World.Step();
    }

    [Fact]
    public void Opening_a_drawing_hands_the_viewer_its_package_flag_and_video_and_the_way_back_reopens_its_book()
    {
        Shelf(B(1, "One", D("Lion", 1)));
        OpenBook(0);
        Open("Lion");
        var lion = ModelManager.activeModel!;
        // The viewer gets the very record the catalogue holds and not a copy, so its flag and
        // package can be checked through either.
        Assert.Same(Record(0, "Lion"), lion);
        Assert.True(lion.assetDownloaded);
        Assert.True(lion.bundle!.Contains("Lion"));
        Assert.True(StoredSettings.ReadFlag("Lion", false));
        Assert.True(File.Exists(Path.Combine(AppPaths.DataFolder, "Lion_Video.mp4")));

        BackToMenus();
        Assert.Equal(2, StoredSettings.ReadInt(Lumo_Constants.MENU_NUMBER, 0));
        Assert.Null(ModelManager.activeModel);
        // The active book outlives the change of scene, which is how the way back knows whose
        // drawings to show.
        Assert.Same(BookManager.Instance!.bookInfos[0], BookManager.activeBook);
        Assert.True(Button("Lion").btnClearDrawing!.SceneObject.ActiveSelf);

        // A second open uses the loaded package and the stored video: nothing more from the network.
        var requests = run.Server.Requests.Snapshot().Count;
        Open("Lion");
        Assert.Equal(requests, run.Server.Requests.Snapshot().Count);
    }

    [Fact]
    public void The_demo_drawing_opened_in_one_book_lends_its_package_to_the_same_drawing_in_another()
    {
        // The two names differ by case alone, so the package can be shared just when names are
        // compared without case.
        Shelf(B(0, "Demo", D("Bus", 1)), B(1, "Other", D("bus", 1)));
        OpenBook(0);
        Open("Bus");
        var first = Record(0, "Bus");
        BackToMenus();
        ModelMenu.Instance!.BackToProductMenu();
        run.World.Step();
        OpenBook(1);
        Open("bus");
        // The same object, not an equal one: the second record borrows the loaded package and does
        // not load its own.
        Assert.Same(first.bundle, Record(1, "bus").bundle);
        Assert.Same(first, ModelManager.Instance!.bus);
    }

    [Fact]
    public void Offline_a_drawing_shows_the_cloud_until_its_package_and_video_are_on_the_device()
    {
        Shelf(B(1, "One", D("Lion", 1), D("Cat", 2)));
        OpenBook(0);
        Open("Lion");
        BackToMenus();
        var lion = Record(0, "Lion");
        var cat = Record(0, "Cat");
        // These checks run while the network is still reachable, so NeedsDownload answers from
        // what is on the device, not from the connection.
        Assert.False(CloudMark.NeedsDownload(lion));
        Assert.True(CloudMark.NeedsDownload(cat));

        var previous = AppServices.Reachability;
        // Assumed unreachable from the start, so the app counts as offline from the next frame.
        AppServices.Reachability = new Tintaria.Content.Net.Reachability("http://127.0.0.1:9/", assumeReachable: false);
        try
        {
            // The marks are brought up to date in a frame, so one step has to pass before they are
            // read.
            run.World.Step();
            static bool Cloud(ModelButton b) => b.GetComponent<CloudMark>()!.mark!.ActiveSelf;
            Assert.False(Cloud(Button("Lion")));
            Assert.True(Cloud(Button("Cat")));
            // A package without its video still needs the network.
            File.Delete(ModelManager.VideoPath(lion)!);
            Assert.True(CloudMark.NeedsDownload(lion));
        }
        finally
        {
            // The service is static and other tests use it, so the temporary one is disposed and
            // the earlier one put back even when a check fails.
            AppServices.Reachability.Dispose();
            AppServices.Reachability = previous;
        }
    }

    [Fact]
    public void Clearing_Kite_from_the_drawing_menu_clears_it_in_every_book_after_a_retargeted_confirmation()
    {
        Shelf(B(1, "One", D("Kite", 1), D("Lion", 2)), B(2, "Two", D("kite", 1)));
        OpenBook(0);
        // Both drawings are opened first, so there is stored data to delete for Kite and data of
        // Lion that has to survive.
        Open("Kite");
        BackToMenus();
        Open("Lion");
        BackToMenus();
        Assert.Equal("Kite", ModelManager.Instance!.kite!.model_name);

        var menu = ModelMenu.Instance!;
        // Lion is asked about first and refused. The confirmation for Kite has to replace that
        // target, or Yes would delete Lion's data.
        Button("Lion").btnClearDrawing!.Press();
        Assert.Equal("Are you sure want to delete Lion data?", menu.panelTitleClear!.Text);
        menu.NoButton!.Press();
        Assert.False(menu.yesNoPanel!.ActiveSelf);
        Button("Kite").btnClearDrawing!.Press();
        Assert.True(menu.isYesNoActive);
        Assert.Equal("Are you sure want to delete Kite data?", menu.panelTitleClear.Text);
        menu.yesButton!.Press();

        Assert.False(menu.yesNoPanel.ActiveSelf);
        Assert.False(Button("Kite").btnClearDrawing!.SceneObject.ActiveSelf);
        Assert.True(Record(0, "Lion").assetDownloaded);
        Assert.True(StoredSettings.ReadFlag("Lion", false));
        // Covers the kite of the second book as well, which was never opened itself.
        foreach (var kite in BookManager.Instance!.GetModelInfosByName("kite"))
        {
            Assert.False(kite.assetDownloaded);
            Assert.Null(kite.bundle);
            // The fallback is true, so reading false proves that a false was stored and that the
            // flag is not merely absent.
            Assert.False(StoredSettings.ReadFlag(kite.model_name!, true));
        }
        Assert.Null(ModelManager.Instance.kite);
        // The cached package is removed a little later than the flags, so the test steps until no
        // version is left.
        run.StepUntil(() => !AppServices.Cache.CachedVersions("kite").Any());
        Assert.False(File.Exists(Path.Combine(AppPaths.DataFolder, "Kite_Video.mp4")));
        Assert.NotEmpty(AppServices.Cache.CachedVersions("lion"));
        Assert.Equal("Cache Cleared of Kite Model", PopUpText(menu));
    }

    [Fact]
    public void Clearing_a_book_from_the_shelf_shows_one_pop_up_per_drawing_for_two_seconds()
    {
        Shelf(B(1, "One", D("Kite", 1), D("Cat", 2), D("Frog", 3)));
        // None of the three drawings has been fetched, yet clearing the book still reports each of
        // them.
        BookManager.Instance!.bookButtons[0].btnClearBook!.Press();
        run.World.Run(3);
        var shelf = ProductMenu.Instance!;
        var texts = shelf.GetComponentsInChildren<Label>().Where(l => l.SceneObject.Name == "Message").Select(l => l.Text).ToList();
        Assert.Equal(["Cache Cleared Upto Last Model of Kite.", "Cache Cleared Upto Last Model of Cat.", "Cache Cleared Upto Last Model of Frog."], texts);
        // 125 frames at 1/60 s are about 2.08 seconds, just past the time a pop-up stays up.
        run.World.Run(125);
        Assert.Null(PopUpText(shelf));
    }

    /// <summary>
    /// Gives the text of the first pop-up under the menu, or null when none is showing.
    /// </summary>
    static string? PopUpText(Component menu) =>
        menu.GetComponentsInChildren<Label>().FirstOrDefault(l => l.SceneObject.Name == "Message")?.Text;

    [Fact]
    public void A_drawing_shows_its_clear_button_once_fetched_or_re_attached_when_the_shelf_opens()
    {
        Shelf(B(1, "One", D("Lion", 1), D("Cat", 2)));
        // Cat is marked as downloaded although none of its files is on the device, so attaching it
        // again has to fetch the package from the server.
        StoredSettings.WriteFlag("Cat", true);
        ProductMenu.Instance!.SceneObject.SetActive(false);
        ProductMenu.Instance.SceneObject.SetActive(true);
        run.StepUntil(() => Record(0, "Cat").bundle is not null);
        OpenBook(0);
        Assert.True(Button("Cat").btnClearDrawing!.SceneObject.ActiveSelf);
        // Lion has neither flag nor files, so its button stays hidden while Cat's shows.
        Assert.False(Button("Lion").btnClearDrawing!.SceneObject.ActiveSelf);
        Assert.Null(DownloadMenu.Instance);
    }

    [Fact]
    public void A_video_address_with_fewer_than_eight_pieces_stops_the_open_with_a_message()
    {
        Shelf(B(1, "One", D("Lion", 1)));
        // Counted between the slashes, this address has four pieces: the scheme, an empty one, the
        // host and the file name. The usual address with its folders videos, a, b and c has eight.
        Record(0, "Lion").model_video_url = run.Base + "Lion_Video.mp4";
        OpenBook(0);
        Button("Lion").btnComponent!.Press();
        run.StepUntil(() => DownloadMenu.Instance.IsAlive() && DownloadMenu.Instance.problemPanel!.ActiveSelf);
        Assert.Equal(ModelManager.VideoMissing, DownloadMenu.Instance!.problemText!.Text);
        // Trying again would meet the same address, so no retry is offered.
        Assert.False(DownloadMenu.Instance.retryButton!.SceneObject.ActiveSelf);
        // Ten more frames show that the open has really stopped and does not reach the viewer
        // late.
        run.World.Run(10);
        Assert.Equal(0, run.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void A_failed_video_leaves_no_file_and_the_retry_finishes_the_open()
    {
        Shelf(B(1, "One", D("Lion", 1)));
        var served = Path.Combine(run.ContentFolder, "videos", "a", "b", "c", "Lion_Video.mp4");
        // Moving the file aside makes the server answer without a video, while the package can
        // still be fetched.
        File.Move(served, served + ".away");
        OpenBook(0);
        Button("Lion").btnComponent!.Press();
        run.StepUntil(() => DownloadMenu.Instance.IsAlive() && DownloadMenu.Instance.problemPanel!.ActiveSelf);
        Assert.Equal(ModelManager.VideoUnavailable, DownloadMenu.Instance!.problemText!.Text);
        Assert.Empty(Directory.GetFiles(AppPaths.DataFolder, "Lion_Video*"));
        File.Move(served + ".away", served);
        DownloadMenu.Instance.retryButton!.Press();
        run.StepUntil(() => run.World.Scenes.ActiveIndex == 2);
    }

    [Fact]
    public void A_package_that_cannot_be_fetched_is_reported_and_the_download_menu_can_be_left()
    {
        Shelf(B(1, "One", D("Lion", 1)));
        // The package is deleted after the launch, so the shelf and the drawing's button are there
        // but the fetch fails.
        File.Delete(Path.Combine(run.ContentFolder, "models", "lion"));
        OpenBook(0);
        Button("Lion").btnComponent!.Press();
        run.StepUntil(() => DownloadMenu.Instance.IsAlive() && DownloadMenu.Instance.problemPanel!.ActiveSelf);
        Assert.Equal(ModelManager.PackageUnavailable, DownloadMenu.Instance!.problemText!.Text);
        Assert.False(Record(0, "Lion").assetDownloaded);
        DownloadMenu.Instance.OnLeavePressed();
        run.World.Step();
        Assert.Null(DownloadMenu.Instance);
        // Leaving returns to the same drawing menu, with its one button still in place.
        Assert.Same(ModelMenu.Instance, MenuManager.Instance!.activeMenu);
        Assert.Single(ModelMenu.Instance!.content!.Children);
    }

    [Theory]
    [InlineData("5")]
    [InlineData("false")]
    [InlineData("{}")]
    [InlineData("[]")]
    public void A_package_whose_manifest_gives_a_type_of_the_wrong_kind_is_reported_with_a_retry(string type)
    {
        Shelf(B(1, "One", D("Lion", 1)));
        // The manifest is changed after Shelf has served it. That is early enough, because the
        // package is not fetched until the drawing is pressed.
        content.Damage("models/lion", "manifest.json", text => Set(text, "assets[0].type", type));
        OpenBook(0);
        Button("Lion").btnComponent!.Press();
        run.StepUntil(() => DownloadMenu.Instance.IsAlive() && DownloadMenu.Instance.problemPanel!.ActiveSelf);
        Assert.Equal(ModelManager.PackageDamaged, DownloadMenu.Instance!.problemText!.Text);
        Assert.True(DownloadMenu.Instance.retryButton!.SceneObject.ActiveSelf);
        Assert.False(Record(0, "Lion").assetDownloaded);
        // The log quotes the JSON value as it stands in the manifest: for the first case it reads
        // "type" is 5, not a text.
        Assert.Contains(run.Lines, l => l.Contains($"\"type\" is {type}, not a text", StringComparison.Ordinal));
    }
}
