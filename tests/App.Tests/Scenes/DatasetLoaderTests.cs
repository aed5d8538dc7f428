/*
 * Runs the dynamic dataset loader against four small datasets, drawn once into a temporary folder,
 * and checks which pages it equips and when it loads them. The dataset root is a static setting,
 * so the constructor points it at that folder for each test and Dispose puts the earlier value
 * back. A test calls StartCamera and Loader in the order it is about: with the camera first the
 * load happens inside the Loader call, otherwise it waits for the tracker's start. Results are
 * read through Pages and Equipped, which query the tracker afresh at each use, and through the
 * captured log.
 */
using Lumo.Capture;
using OpenCvSharp;
using Tintaria.Engine;
using Tintaria.Tracker;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Targets;

namespace Lumo.Tests.Scenes;

/// <summary>
/// The dataset loader on a running tracker (a virtual camera filming a still page): which page targets of a book's
/// dataset get a handler for a drawing, the order of its work, and what a second tracker start or a forgotten
/// dataset name does. The datasets are drawn pages in a temporary folder.
/// </summary>
public sealed class DatasetLoaderTests : AppWorldTest
{
    static readonly string Root = MakeRoot();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the setting as it was
    /// before the constructor replaces it.
    /// </summary>
    readonly string previousRoot = TrackerSettings.DatasetRoot;

    public DatasetLoaderTests() => TrackerSettings.DatasetRoot = Root;

    public override void Dispose()
    {
        TrackerSettings.DatasetRoot = previousRoot;
        base.Dispose();
    }

    // Each dataset holds the named pages, drawn from different seeds so they are told apart.
    static string MakeRoot()
    {
        var root = Directory.CreateTempSubdirectory("tintaria-loader-").FullName;
        Write(root, "book_fruit", "apple", "ant");
        Write(root, "book_sky", "aeroplane", "plane", "bus");
        Write(root, "book_any", "", "bus");
        Write(root, "book_case", "Bus");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(root, recursive: true);
        return root;
    }

    /// <summary>
    /// Writes one dataset folder. Name i is paired with page{i}.png in both the drawing loop and
    /// the manifest, so the two must keep the same numbering.
    /// </summary>
    static void Write(string root, string name, params string[] pages)
    {
        var folder = Directory.CreateDirectory(Path.Combine(root, name)).FullName;
        for (var i = 0; i < pages.Length; i++)
        {
            // The step of 7 keeps the pages of one dataset apart: book_fruit, ten letters long,
            // gets seeds 21 and 28. Datasets whose names are equally long share seeds (book_sky
            // and book_any both begin at 19), so they should not be loaded together in one test.
            using var picture = DemoPage.Draw(11 + 7 * i + name.Length);
            Cv2.ImWrite(Path.Combine(folder, $"page{i}.png"), picture);
        }
        TargetDatasets.WriteManifest(folder, new DatasetManifest(name, pages.Select((p, i) => new DatasetManifest.Entry(p, $"page{i}.png", 0.21)).ToList()));
    }

    ARSession StartCamera()
    {
        // Seed 3 lies outside the seeds of the datasets' pages (19 to 33), so the camera films a
        // page that is in none of them.
        using var page = DemoPage.Draw(3);
        var session = ARSession.CreateARCamera(new VirtualDeskCamera(page, 320, 240, path: DeskPath.Still(DeskView.Centred(0.4))));
        World.Step();
        Assert.True(session.IsRunning);
        return session;
    }

    /// <summary>
    /// Returns after SetUpImageTarget, so on a running tracker the pages can be examined at once,
    /// without a step.
    /// </summary>
    DynamicDataSetLoader Loader(string dataSet, string drawing, Action<DefaultTrackableEventHandler>? callBack = null)
    {
        var loader = new SceneObject("AnimatedObject").AddComponent<DynamicDataSetLoader>();
        loader.SetUpImageTarget(dataSet, drawing, callBack ?? (_ => { }));
        return loader;
    }

    static List<TrackableBehaviour> Pages => TrackerManager.Instance.StateManager.GetTrackableBehaviours().ToList();

    static List<string> Equipped => Pages.Where(t => t.GetComponent<DefaultTrackableEventHandler>() is not null)
        .Select(t => t.SceneObject.Name).ToList();

    /// <summary>
    /// A page is equipped when its name is a substring of the drawing's, case included:
    /// "aeroplane2" contains "aeroplane" and "plane" but not "bus", while "Bus" does not occur in
    /// "bus".
    /// </summary>
    [Theory]
    [InlineData("book_fruit", "apple", new[] { "apple-DynamicImageTarget" })]
    [InlineData("book_sky", "aeroplane2", new[] { "aeroplane-DynamicImageTarget", "plane-DynamicImageTarget" })]
    [InlineData("book_any", "cat", new[] { "-DynamicImageTarget" })]
    [InlineData("book_case", "bus", new string[0])]
    public void Only_pages_whose_name_occurs_in_the_drawing_name_are_equipped(string dataSet, string drawing, string[] equipped)
    {
        StartCamera();
        Loader(dataSet, drawing);

        Assert.Equal(equipped, Equipped);
        Assert.All(Pages, p => Assert.NotNull(p.GetComponent<TurnOffBehaviour>()));
        Assert.Equal(Pages.Select(p => "tb name: " + p.TrackableName), Logged.Where(l => l.StartsWith("tb name: ", StringComparison.Ordinal)));
        // Renaming goes with equipping: a page without a handler keeps the name the dataset gave
        // its object.
        Assert.All(Pages.Where(p => p.GetComponent<DefaultTrackableEventHandler>() is null), p => Assert.Equal(DataSet.NewObjectName, p.SceneObject.Name));
    }

    [Fact]
    public void With_the_tracker_running_the_dataset_is_loaded_before_the_log_line_and_the_handler_reaches_the_caller()
    {
        StartCamera();
        DefaultTrackableEventHandler? handed = null;
        Loader("book_fruit", "apple", h => handed = h);

        var loaded = Logged.FindIndex(l => l.StartsWith("tb name: apple", StringComparison.Ordinal));
        var announced = Logged.IndexOf("...apple");
        // Also fails if either line is missing: FindIndex and IndexOf then give -1, which leaves
        // the range empty or puts the value below 0.
        Assert.InRange(loaded, 0, announced - 1);
        // The load is synchronous but the callback is not: the handler arrives during one of the
        // next three steps.
        Assert.Null(handed);
        World.Run(3);
        Assert.Equal("apple-DynamicImageTarget", handed?.SceneObject.Name);
    }

    [Fact]
    public void Before_the_tracker_starts_nothing_is_loaded_and_the_start_loads_it()
    {
        Loader("book_fruit", "apple");
        Assert.Empty(Pages);
        StartCamera();
        Assert.Equal(["apple-DynamicImageTarget"], Equipped);
    }

    /// <summary>
    /// Switching the session off and on starts the tracker again. Each start activates another
    /// dataset of two pages, hence four pages and two active datasets, and the page equipped first
    /// still has a single handler.
    /// </summary>
    [Fact]
    public void A_second_tracker_start_loads_the_dataset_again_and_leaves_the_page_equipped_before_alone()
    {
        var session = StartCamera();
        Loader("book_fruit", "apple");
        var first = Pages.Single(p => p.SceneObject.Name == "apple-DynamicImageTarget");

        session.Enabled = false;
        session.Enabled = true;

        Assert.Equal(4, Pages.Count);
        Assert.Single(first.SceneObject.GetComponents<DefaultTrackableEventHandler>());
        Assert.Equal(["apple-DynamicImageTarget", "apple-DynamicImageTarget"], Equipped);
        Assert.Equal(2, TrackerManager.Instance.ObjectTracker.GetActiveDataSets().Count);
    }

    [Fact]
    public void After_RemoveData_a_tracker_start_loads_nothing_and_says_so()
    {
        var session = StartCamera();
        var loader = Loader("book_fruit", "apple");
        loader.RemoveData();
        Assert.Equal("", loader.dataSetName);

        session.Enabled = false;
        session.Enabled = true;

        // The two pages come from the load before RemoveData; a successful reload would have made
        // them four.
        Assert.Equal(2, Pages.Count);
        Assert.Contains("<color=yellow>Failed to load dataset: ''</color>", Logged);
    }

    [Fact]
    public void The_loaders_and_the_focus_controls_registrations_end_with_them()
    {
        var session = StartCamera();
        var manager = TrackerManager.Instance;
        // Counts are compared with this baseline because the running session may hold
        // registrations of its own.
        var (started, pause) = manager.RegistrationCounts;
        var loader = Loader("book_fruit", "apple");
        var focus = new SceneObject("Focus").AddComponent<CameraFocusController>();
        focus.FocusCamera();
        focus.FocusCamera();
        Assert.Equal((started + 3, pause + 2), manager.RegistrationCounts);

        // Immediate destruction lets the counts be read without a step in between.
        World.DestroyImmediate(loader.SceneObject);
        World.DestroyImmediate(focus.SceneObject);
        Assert.Equal((started, pause), manager.RegistrationCounts);
        session.Enabled = false;
        session.Enabled = true;
        // With the loader still alive, this restart would have brought the pages to four.
        Assert.Equal(2, Pages.Count);
    }

    [Fact]
    public void An_unknown_dataset_is_logged_and_nothing_is_equipped()
    {
        StartCamera();
        Loader("book_nothing", "apple");
        Assert.Empty(Pages);
        Assert.Contains("<color=yellow>Failed to load dataset: 'book_nothing'</color>", Logged);
    }

    /// <summary>
    /// The tracker is never started here, so no dataset page can supply the handler. The one handed
    /// over is the one found in the scene, which shows that the callback is not tied to the pages
    /// the loader equipped.
    /// </summary>
    [Fact]
    public void A_handler_already_in_the_scene_may_reach_the_caller_before_the_dataset_loads()
    {
        var placed = new SceneObject("Placed page").AddComponent<DefaultTrackableEventHandler>();
        DefaultTrackableEventHandler? handed = null;
        Loader("book_fruit", "apple", h => handed = h);
        World.Run(3);
        Assert.Same(placed, handed);
    }

    [Fact]
    public void Each_focus_request_sets_continuous_focus_at_once_and_adds_one_resume_registration()
    {
        StartCamera();
        var focus = new SceneObject("Focus").AddComponent<CameraFocusController>();
        int Attempts() => Logged.Count(l => l.StartsWith("Camera focus mode ContinuousAuto", StringComparison.Ordinal));

        focus.FocusCamera();
        Assert.Equal(1, Attempts());
        focus.FocusCamera();
        Assert.Equal(2, Attempts());

        World.NotifyPause(true);
        // Counted after the pause, so that a request logged while pausing is not taken for one
        // made by the resume.
        var beforeResume = Attempts();
        World.NotifyPause(false);
        // The resume restarts the camera (the started registrations run) and each pause registration asks again.
        Assert.Equal(beforeResume + 2, Attempts());
    }
}
