/*
 * Starts the app's catalogue against a local content server and checks the book records, the shelf
 * buttons and the loading menu that result. xUnit builds a new instance for each test case, so
 * each case has its own CatalogueWorld, with its own server, cache and temp folder. A test that
 * expects a shelf writes a catalogue through content and calls Launch. A test that expects a
 * problem loads scene 0 itself and steps until the retry panel shows, because Launch fails the
 * test when no shelf appears. The progress and time tests call their helpers directly without
 * loading a scene.
 */
using Lumo.Catalogue;
using Lumo.Shell;
using Tintaria.Content.Cache;
using Tintaria.Content.Net;
using Tintaria.Engine;
using Tintaria.Tests;
using static Lumo.Tests.Catalogue.CatalogueContent;

namespace Lumo.Tests.Catalogue;

public sealed class CatalogueLoadingTests : IDisposable
{
    readonly CatalogueWorld run = new();
    readonly CatalogueContent content;

    /// <summary>
    /// The content helper needs the run, and C# does not let one field initialiser read another
    /// instance field, so it is made here, after run exists.
    /// </summary>
    public CatalogueLoadingTests() => content = new CatalogueContent(run);

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_shelf_opens_after_the_sort_with_books_and_drawings_in_id_order()
    {
        // Books go in as 5, 2 and the drawings of book 5 as 3, 1, 2, so the ascending ids expected
        // below can come from sorting but not from the order of the asset.
        content.WriteCatalogue(content.Asset(B(5, "Five", D("C", 3), D("A", 1), D("B", 2)), B(2, "Two")));
        run.Launch();
        var books = BookManager.Instance!;
        Assert.Equal([2, 5], books.bookInfos.Select(b => b.book_id));
        // Index 1 is book 5, which the sort has moved behind book 2.
        Assert.Equal([1, 2, 3], books.bookInfos[1].modelInfos.Select(m => m.model_id));
        Assert.Equal([2, 5], books.bookButtons.Select(b => b.bookId));
        Assert.Equal(["Two label", "Five label"], books.bookButtons.Select(b => b.btnLabel!.Text));
        Assert.Contains("Content Loading ... ", string.Join("\n", run.Lines));
        // Read in reverse, the stack gives the loading menu first and the shelf second: the
        // loading menu stays on the stack beneath the shelf.
        Assert.Equal([LoadingMenu.Instance, (Menu?)ProductMenu.Instance], MenuManager.Instance!.menuStack.Reverse().Cast<Menu?>());
    }

    [Fact]
    public void A_catalogue_set_in_the_scene_downloads_nothing_and_shows_no_percentage()
    {
        // The asset has to be set before the scene loads, because the scene builder copies it to
        // the BookManager while that object is still inactive.
        run.SceneAsset = content.Asset(B(1, "One", D("A", 1)));
        run.World.Scenes.Load(0);
        run.World.Step();
        // Read after a single step, while the loading menu is up and before the shelf has replaced
        // it.
        Assert.Equal("", LoadingMenu.Instance!.downloadPercentageText!.Text);
        run.StepUntil(() => ProductMenu.Instance.IsAlive());
        Assert.Equal(0, run.Server.Requests.CountFor("/catalogue/book_bundle"));
        Assert.Single(BookManager.Instance!.bookButtons);
    }

    /// <summary>
    /// A reading is divided by 0.9 and capped at 1: 0.45 gives 0.5, and both 0.9 and 1 give 1. A
    /// drawing's figure is then taken modulo 99, so 50 stays 50 but 100 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0f, "0", "0")]
    [InlineData(0.45f, "50", "50")]
    [InlineData(0.9f, "100", "1")]
    [InlineData(1f, "100", "1")]
    public void Progress_is_scaled_by_0_9_and_a_drawing_s_wraps_at_99(float progress, string catalogue, string drawing)
    {
        // The catalogue figure is a fraction and is multiplied by 100 here, while the drawing
        // figure on the next line is already a percentage.
        Assert.Equal(catalogue, DownloadProgress.Whole(DownloadProgress.Catalogue(progress) * 100));
        Assert.Equal(drawing, DownloadProgress.Whole(DownloadProgress.Drawing(progress)));
    }

    [Fact]
    public void The_drawing_progress_handler_is_dropped_after_a_report_above_98_5()
    {
        var seen = new List<string>();
        var report = new DrawingProgressReport((text, _) => seen.Add(text));
        report.Step(0.45f);
        // 0.887 / 0.9 is about 98.56 percent, which is shown as 99% and is above the 98.5 limit.
        // The later 0.5 therefore adds no text.
        report.Step(0.887f);
        report.Step(0.5f);
        Assert.Equal(["Downloading... 50%", "Downloading... 99%"], seen);
    }

    [Fact]
    public void A_second_catalogue_manager_neither_resets_scenetoload_nor_downloads()
    {
        content.WriteCatalogue(content.Asset(B(1, "One", D("A", 1))));
        run.Launch();
        var first = BookManager.Instance;
        // Counted after the first launch has finished, so a download started by the second manager
        // would raise the number.
        var requests = run.Server.Requests.Snapshot().Count;
        // The 1 is a marker. A second manager that ran its start-up would overwrite it, and the
        // check below would not read 1.
        StoredSettings.WriteInt(Lumo_Constants.MENU_NUMBER, 1);
        // Loading the scene again builds another BookManager and ModelManager beside the surviving
        // ones. The five frames that follow give the extra pair time to remove themselves.
        run.World.Scenes.Load(0);
        run.World.Run(5);
        Assert.Same(first, BookManager.Instance);
        Assert.Equal(1, StoredSettings.ReadInt(Lumo_Constants.MENU_NUMBER, 0));
        Assert.Equal(requests, run.Server.Requests.Snapshot().Count);
        Assert.Single(Objects.FindAll<BookManager>());
        Assert.Single(Objects.FindAll<ModelManager>());
    }

    [Fact]
    public void The_utc_time_is_whole_seconds_since_1970()
    {
        Assert.Equal("1609459200", BookManager.UtcSeconds(new DateTime(2021, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
        // 999 milliseconds still give the same second, so the fraction is cut off and not rounded
        // up.
        Assert.Equal("1609459200", BookManager.UtcSeconds(new DateTime(2021, 1, 1, 0, 0, 0, 999, DateTimeKind.Utc)));
    }

    [Fact]
    public void A_book_without_drawings_opens_an_empty_list_and_its_clear_does_nothing()
    {
        content.WriteCatalogue(content.Asset(B(1, "Empty")));
        run.Launch();
        var button = BookManager.Instance!.bookButtons.Single();
        // Clear is pressed first, so the opening that follows also shows that clearing a book
        // without drawings leaves the shelf working.
        button.btnClearBook!.Press();
        button.btnComponent!.Press();
        run.World.Step();
        Assert.True(ModelMenu.Instance.IsAlive());
        Assert.Empty(ModelMenu.Instance.content!.Children);
        Assert.Same(BookManager.Instance.bookInfos[0], BookManager.activeBook);
    }

    [Fact]
    public void An_unreachable_catalogue_is_shown_on_the_loading_menu_and_the_retry_builds_the_shelf()
    {
        // No catalogue has been written yet, so the request fails. The file is put on the server
        // further down, just before the retry.
        run.World.Scenes.Load(0);
        run.StepUntil(() => LoadingMenu.Instance!.retryPanel!.ActiveSelf);
        Assert.Equal(BookManager.CatalogueUnreachable, LoadingMenu.Instance!.retryMessage!.Text);
        Assert.False(ProductMenu.Instance.IsAlive());
        content.WriteCatalogue(content.Asset(B(3, "Three", D("A", 1))));
        LoadingMenu.Instance.OnRetryPressed();
        run.StepUntil(() => ProductMenu.Instance.IsAlive());
        Assert.Equal([3], BookManager.Instance!.bookInfos.Select(b => b.book_id));
        Assert.False(LoadingMenu.Instance.retryPanel!.ActiveSelf);
    }

    /// <summary>
    /// Each case replaces one value with raw JSON: a wrong kind of value, a null list, a null entry
    /// in a list, or an escape for half a surrogate pair, which is valid JSON syntax but not valid
    /// text.
    /// </summary>
    [Theory]
    [InlineData("manifest.json", "assets[0].type", "5")]
    [InlineData("manifest.json", "assets[0].type", "false")]
    [InlineData("manifest.json", "assets[0].type", "{}")]
    [InlineData("manifest.json", "assets[0].type", "[]")]
    [InlineData("manifest.json", "assets[0].name", "\"\\ud800\"")]
    [InlineData("assets/catalogue.json", "fields.bookDatas", "null")]
    [InlineData("assets/catalogue.json", "fields.bookDatas[0]", "null")]
    [InlineData("assets/models_Three.json", "fields.modelDatas", "null")]
    [InlineData("assets/models_Three.json", "fields.modelDatas[0]", "null")]
    public void A_catalogue_with_a_field_of_the_wrong_kind_is_shown_as_damaged_and_the_retry_builds_the_shelf(string entry, string path, string value)
    {
        var good = content.Asset(B(3, "Three", D("A", 1)));
        content.WriteCatalogue(good);
        // Damage changes the package already on the server, so it has to follow WriteCatalogue.
        content.Damage("catalogue/book_bundle", entry, text => Set(text, path, value));
        run.World.Scenes.Load(0);
        run.StepUntil(() => LoadingMenu.Instance!.retryPanel!.ActiveSelf);
        Assert.Equal(BookManager.CatalogueDamaged, LoadingMenu.Instance!.retryMessage!.Text);
        Assert.False(ProductMenu.Instance.IsAlive());
        content.WriteCatalogue(good);
        // Drops what is cached under the catalogue's name, so the retry has to take the mended
        // package from the server.
        AppServices.Cache.Remove(BookManager.CatalogueCacheName);
        LoadingMenu.Instance.OnRetryPressed();
        run.StepUntil(() => ProductMenu.Instance.IsAlive());
        Assert.Equal([3], BookManager.Instance!.bookInfos.Select(b => b.book_id));
    }

    [Fact]
    public void A_cached_catalogue_that_does_not_load_is_fetched_again_once()
    {
        content.WriteCatalogue(content.Asset(B(3, "Three", D("A", 1))));
        // The path follows the cache's layout of folder, package name and version, so the broken
        // bytes are found as a cached catalogue.
        var cached = Path.Combine(AppServices.Cache.Folder, "book_bundle", "4");
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        File.WriteAllBytes(cached, [.. "half a catalogue"u8]);

        run.Launch();

        Assert.Equal([3], BookManager.Instance!.bookInfos.Select(b => b.book_id));
        // No request would mean the broken copy had been accepted, and more than one that the
        // fetch had been repeated.
        Assert.Equal(1, run.Server.Requests.CountFor("/catalogue/book_bundle"));
    }

    [Fact]
    public void A_catalogue_that_does_not_fit_on_the_disk_says_so_and_the_retry_builds_the_shelf()
    {
        content.WriteCatalogue(content.Asset(B(3, "Three", D("A", 1))));
        var cache = AppServices.Cache;
        // The limited cache uses the same folder as the first one, so the folder check below
        // covers what it wrote, and putting the first cache back lets the retry carry on in the
        // same place.
        AppServices.Cache = new PackageCache(cache.Folder, new WebOptions { OpenFile = new FullDisk(1000).Open });
        run.World.Scenes.Load(0);
        run.StepUntil(() => LoadingMenu.Instance!.retryPanel!.ActiveSelf);
        Assert.Equal(ModelManager.NotEnoughSpace, LoadingMenu.Instance!.retryMessage!.Text);
        Assert.Empty(Directory.GetFiles(cache.Folder, "*", SearchOption.AllDirectories));

        AppServices.Cache = cache;
        LoadingMenu.Instance.OnRetryPressed();
        run.StepUntil(() => ProductMenu.Instance.IsAlive());
        Assert.Equal([3], BookManager.Instance!.bookInfos.Select(b => b.book_id));
    }

    [Fact]
    public void Names_match_ignoring_case_across_books_and_ids_find_the_first()
    {
        // Kite and KITE differ by case alone and sit in different books, so a match has to ignore
        // case and look through both. The results keep the order of the books.
        content.WriteCatalogue(content.Asset(B(1, "One", D("Kite", 1)), B(2, "Two", D("KITE", 4), D("bus", 2))));
        run.Launch();
        var books = BookManager.Instance!;
        Assert.Equal(["Kite", "KITE"], books.GetModelInfosByName("kite").Select(m => m.model_name));
        Assert.Empty(books.GetModelInfosByName("lion"));
        Assert.Same(books.bookInfos[1], books.GetBookInfoFromId(2));
        // A lookup by id gives null when nothing matches, whereas the lookup by name above gives
        // an empty list.
        Assert.Null(books.GetBookInfoFromId(7));
        var models = ModelManager.Instance!;
        Assert.Null(models.GetModel([], 1));
        Assert.Null(models.GetModelInfoFromID(books.bookInfos[1], 9));
        Assert.Equal("bus", models.GetModelInfoFromID(books.bookInfos[1], 2)!.model_name);
    }
}
