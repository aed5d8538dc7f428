/*
 * Puts broken, truncated or unwritable files in the way of opening a drawing, then checks the
 * message, the files left behind and the number of requests. Each test calls Shelf first, which
 * serves whole files and launches the app, and then spoils the copy on the device, the copy on the
 * server or the disk itself. OpenFails steps to the problem panel and TryAgainOpens goes on from
 * there to the viewer. The path helpers name the device's and the server's copy of the same
 * package or video, so the two can be compared byte for byte.
 */
using Lumo.Catalogue;
using Lumo.Shell;
using Tintaria.Content.Cache;
using Tintaria.Content.Net;
using Tintaria.Engine;
using Tintaria.Tests;
using static Lumo.Tests.Catalogue.CatalogueContent;

namespace Lumo.Tests.Catalogue;

/// <summary>Damaged files on the device or on the server, and a full disk: what the user sees and what is left behind.</summary>
public sealed partial class DrawingDownloadTests
{
    /// <summary>
    /// A cached package lies under its name and then its version, which is 0 for these drawings.
    /// Package names are lower case here, while the video names below keep the drawing's capital.
    /// </summary>
    string CachedPackage(string name) => Path.Combine(AppServices.Cache.Folder, name, "0");

    string ServedPackage(string name) => Path.Combine(run.ContentFolder, "models", name);

    string StoredVideo(string name) => Path.Combine(AppPaths.DataFolder, name + "_Video.mp4");

    string ServedVideo(string name) => Path.Combine(run.ContentFolder, "videos", "a", "b", "c", name + "_Video.mp4");

    /// <summary>
    /// Keeps the first 100 bytes, as a transfer that broke off would. The file is read completely
    /// before it is written again.
    /// </summary>
    static void Damage(string path) => File.WriteAllBytes(path, [.. File.ReadAllBytes(path).Take(100)]);

    /// <summary>
    /// Makes the folder first, because a package that has not been fetched yet has none in the
    /// cache.
    /// </summary>
    static void Place(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Presses the drawing and steps until the download menu shows a problem; returns its text.</summary>
    string OpenFails(string name)
    {
        Button(name).btnComponent!.Press();
        // The menu may not exist yet in the first frames, so it is checked for being alive before
        // its panel is read.
        run.StepUntil(() => DownloadMenu.Instance.IsAlive() && DownloadMenu.Instance.problemPanel!.ActiveSelf);
        // A retry has to be on offer, so this helper does not suit problems that are shown without
        // one.
        Assert.True(DownloadMenu.Instance!.retryButton!.SceneObject.ActiveSelf);
        return DownloadMenu.Instance.problemText!.Text;
    }

    /// <summary>
    /// Needs the problem panel to be showing already. Scene 2 in the build list is the model
    /// viewer.
    /// </summary>
    void TryAgainOpens()
    {
        DownloadMenu.Instance!.retryButton!.Press();
        run.StepUntil(() => run.World.Scenes.ActiveIndex == 2);
    }

    [Fact]
    public void Damaged_files_on_the_device_are_fetched_again_once_and_the_drawing_opens()
    {
        Shelf(B(1, "One", D("Lion", 1)));
        var served = File.ReadAllBytes(ServedPackage("lion"));
        // Both files are present but unusable: the package differs from the served one at its
        // middle, and the video below holds text in place of a film.
        Place(CachedPackage("lion"), TestFiles.Flipped(served, served.Length / 2));
        Place(StoredVideo("Lion"), [.. "<html>"u8]);
        OpenBook(0);

        Open("Lion");

        Assert.Equal(File.ReadAllBytes(ServedPackage("lion")), File.ReadAllBytes(CachedPackage("lion")));
        Assert.Equal(File.ReadAllBytes(ServedVideo("Lion")), File.ReadAllBytes(StoredVideo("Lion")));
        // One request for each file shows that the broken copies were replaced and that the fetch
        // was not repeated.
        Assert.Equal(1, run.Server.Requests.CountFor("/models/lion"));
        Assert.Equal(1, run.Server.Requests.CountFor("/videos/a/b/c/Lion_Video.mp4"));
        Assert.Contains(run.Lines, l => l.StartsWith("Package cache: lion version 0 does not load; removed", StringComparison.Ordinal));
        Assert.Contains(run.Lines, l => l.StartsWith("The stored video of Lion at ", StringComparison.Ordinal) && l.Contains("fetching it again"));
    }

    [Fact]
    public void A_package_damaged_on_the_server_too_is_reported_and_Try_again_opens_it_once_mended()
    {
        Shelf(B(1, "One", D("Lion", 1)));
        // The whole package is kept in memory before the served copy is cut short, so that it can
        // be put back for the retry.
        var whole = File.ReadAllBytes(ServedPackage("lion"));
        Place(CachedPackage("lion"), [1, 2, 3]);
        Damage(ServedPackage("lion"));
        OpenBook(0);

        Assert.Equal(ModelManager.PackageDamaged, OpenFails("Lion"));
        Assert.False(Record(0, "Lion").assetDownloaded);
        // Neither the broken cached copy nor the broken download that replaced it may stay, or the
        // retry would find it.
        Assert.False(File.Exists(CachedPackage("lion")));
        Assert.Empty(Directory.GetFiles(AppServices.Cache.Folder, "*.part", SearchOption.AllDirectories));

        File.WriteAllBytes(ServedPackage("lion"), whole);
        TryAgainOpens();
        Assert.Equal(whole, File.ReadAllBytes(CachedPackage("lion")));
    }

    [Fact]
    public void A_video_damaged_on_the_server_is_reported_and_Try_again_opens_it_once_mended()
    {
        Shelf(B(1, "One", D("Lion", 1)));
        var whole = File.ReadAllBytes(ServedVideo("Lion"));
        Damage(ServedVideo("Lion"));
        OpenBook(0);

        Assert.Equal(ModelManager.VideoDamaged, OpenFails("Lion"));
        // The wildcard also catches a partly written file whose name starts like the video's.
        Assert.Empty(Directory.GetFiles(AppPaths.DataFolder, "Lion_Video*"));

        File.WriteAllBytes(ServedVideo("Lion"), whole);
        TryAgainOpens();
        Assert.Equal(whole, File.ReadAllBytes(StoredVideo("Lion")));
    }

    [Theory]
    [InlineData("package")]
    [InlineData("video")]
    public void A_full_disk_is_reported_as_such_and_leaves_nothing_half_written(string what)
    {
        Shelf(B(1, "One", D("Lion", 1)));
        // Room for exactly the package, or for nothing at all.
        var disk = new FullDisk(what == "video" ? new FileInfo(ServedPackage("lion")).Length : 0);
        // Swapped in after Shelf, so the catalogue has already loaded and the limit applies to the
        // drawing's files alone.
        AppServices.Cache = new PackageCache(AppServices.Cache.Folder, new WebOptions { OpenFile = disk.Open });
        OpenBook(0);

        Assert.Equal(ModelManager.NotEnoughSpace, OpenFails("Lion"));

        // With no room, the package is the first and last file opened. With room for the package
        // alone, it is stored and the video is the second file opened.
        Assert.Equal(what == "video" ? 2 : 1, disk.Opened.Count);
        // The opened paths are temporary ones. A finished package has moved to its final name, and
        // a failed file has been removed.
        Assert.All(disk.Opened, part => Assert.False(File.Exists(part), part));
        Assert.Equal(what == "video", File.Exists(CachedPackage("lion")));
        Assert.Empty(Directory.GetFiles(AppPaths.DataFolder, "Lion_Video*"));
        Assert.Contains(run.Lines, l => l.Contains("Not enough free space: ", StringComparison.Ordinal));
    }

    [Fact]
    public void On_a_new_device_a_drawing_whose_files_are_present_but_broken_shows_Clear_and_Clear_removes_them()
    {
        // The cache and data folders came over; the settings (the downloaded flags) did not.
        Shelf(B(1, "One", D("Lion", 1), D("Cat", 2), D("Frog", 3)));
        Place(CachedPackage("cat"), [1, 2, 3]);
        Place(StoredVideo("Frog"), [4, 5, 6]);
        // Closing and reopening the shelf makes it look at the device again, because the files
        // were placed after the launch.
        ProductMenu.Instance!.SceneObject.SetActive(false);
        ProductMenu.Instance.SceneObject.SetActive(true);
        OpenBook(0);

        // Lion has no files, Cat has just a package and Frog has just a video, so either kind of
        // file is enough to show Clear.
        Assert.False(Button("Lion").btnClearDrawing!.SceneObject.ActiveSelf);
        Assert.True(Button("Cat").btnClearDrawing!.SceneObject.ActiveSelf);
        Assert.True(Button("Frog").btnClearDrawing!.SceneObject.ActiveSelf);

        Button("Cat").btnClearDrawing!.Press();
        ModelMenu.Instance!.yesButton!.Press();
        Button("Frog").btnClearDrawing!.Press();
        ModelMenu.Instance.yesButton!.Press();
        // The files may go a few frames after the answer, so the test steps until both are gone.
        run.StepUntil(() => !File.Exists(CachedPackage("cat")) && !File.Exists(StoredVideo("Frog")));
        Assert.False(Button("Cat").btnClearDrawing!.SceneObject.ActiveSelf);
        Assert.False(Button("Frog").btnClearDrawing!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_re_attach_at_start_fetches_a_damaged_cached_package_again()
    {
        Shelf(B(1, "One", D("Cat", 2)));
        // The flag says Cat was downloaded earlier, which is what makes the reopened shelf attach
        // its package without a press.
        StoredSettings.WriteFlag("Cat", true);
        Place(CachedPackage("cat"), [.. "not a package"u8]);
        ProductMenu.Instance!.SceneObject.SetActive(false);
        ProductMenu.Instance.SceneObject.SetActive(true);

        run.StepUntil(() => Record(0, "Cat").bundle is not null);

        Assert.True(Record(0, "Cat").bundle!.Contains("Cat"));
        Assert.Equal(1, run.Server.Requests.CountFor("/models/cat"));
        // The repair happens in the background, without a download menu.
        Assert.Null(DownloadMenu.Instance);
    }
}
