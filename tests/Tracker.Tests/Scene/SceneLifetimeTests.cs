/*
 * Enters and leaves an AR scene repeatedly and checks that nothing piles up on the tracker, which
 * belongs to the world and outlives the scene. BuildView sets up the scene on each visit and
 * collects the assets that its dataset creates, and the test then looks at them after the menu
 * scene has replaced it. The log lines and the pause count run on across visits, whereas the asset
 * list is emptied before each one. A second test follows registrations tied to an owner component.
 */
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tests.Fixtures;

namespace Tintaria.Tracker.Tests.Scene;

/// <summary>
/// What an AR scene registers with and creates on the world's tracker ends with that scene: going in and out of
/// it many times leaves one registration of each kind, one dataset load per visit and no page targets, datasets
/// or device objects of earlier visits.
/// </summary>
[Collection("Tracker scene")]
public sealed class SceneLifetimeTests(PageBook book) : IDisposable
{
    /// <summary>
    /// Positions in the build list that the test hands to the world, so they must match its order.
    /// </summary>
    const int Menus = 0;
    const int View = 1;

    readonly World world = new(1.0 / 60);
    readonly List<string> lines = [];
    readonly List<Asset> previews = [];
    int pauses;

    TrackerManager Manager => TrackerManager.For(world);

    // The AR view as the app builds it: a camera over a page, and the book's dataset loaded once the tracker runs.
    void BuildView(World w)
    {
        var camera = new VirtualDeskCamera(book.Pictures[1], 320, 240, path: DeskPath.Still(DeskView.Centred(0.4)));
        ARSession.CreateARCamera(camera);
        Manager.RegisterTrackerStarted(() =>
        {
            var dataSet = Manager.ObjectTracker.CreateDataSet();
            Assert.True(dataSet.Load("book_test", book.Root));
            // The tracker is stopped while the dataset is activated and started again afterwards.
            Manager.ObjectTracker.Stop();
            Manager.ObjectTracker.ActivateDataSet(dataSet);
            Manager.ObjectTracker.Start();
            foreach (var t in dataSet.Trackables)
            {
                var renderer = t.SceneObject.GetComponent<MeshRenderer>()!;
                // Three assets per page are kept (material, texture and mesh), since they can no
                // longer be reached through the page once the scene is gone.
                previews.Add(renderer.SharedMaterial!);
                previews.Add(renderer.SharedMaterial!.MainTexture!);
                previews.Add(t.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!);
            }
        });
        // Counts pauses and resumes alike, so each visit should add two.
        Manager.RegisterOnPauseCallback(_ => pauses++);
    }

    void Record(LogLevel level, string message)
    {
        lock (lines)
        {
            lines.Add(message);
        }
    }

    int DatasetLoadLines()
    {
        lock (lines)
        {
            return lines.Count(l => l.StartsWith("Dataset book_test loaded", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Each_visit_of_an_AR_scene_loads_its_dataset_once_and_leaving_it_releases_everything_it_made()
    {
        using var listening = Log.Listen(Record);
        world.Scenes.SetBuildList([new("Menus", _ => { }), new("View", BuildView)]);
        world.Scenes.Load(Menus);
        Asset? background = null;
        Asset? backgroundMesh = null;
        for (var visit = 1; visit <= 4; visit++)
        {
            var loadsBefore = DatasetLoadLines();
            previews.Clear();
            world.Scenes.Load(View);
            world.Step();
            Assert.True(Manager.IsStarted);
            // Compares with the count taken before the visit, because the log lines of earlier
            // visits are still in the list.
            Assert.Equal(1, DatasetLoadLines() - loadsBefore);
            Assert.Equal((1, 1), Manager.RegistrationCounts);
            Assert.Single(Manager.ObjectTracker.GetDataSets());
            Assert.Equal(PageBook.Names.Length, Manager.StateManager.GetTrackableBehaviours().Count());
            world.NotifyPause(true);
            world.NotifyPause(false);
            // A registration left over from an earlier visit would show here: on the second visit
            // the total would be 6 instead of 4.
            Assert.Equal(2 * visit, pauses);
            // The plane's assets are fetched while the scene is still loaded, because the plane
            // cannot be found by name after leaving.
            var plane = Objects.Find("BackgroundPlane")!;
            background = plane.GetComponent<MeshRenderer>()!.SharedMaterial;
            backgroundMesh = plane.GetComponent<MeshFilter>()!.SharedMesh;

            world.Scenes.Load(Menus);

            Assert.Equal((0, 0), Manager.RegistrationCounts);
            Assert.Empty(Manager.ObjectTracker.GetDataSets());
            Assert.Empty(Manager.StateManager.GetTrackableBehaviours());
            // Makes sure the next check covers the assets of every page, as it would also pass on
            // an empty list.
            Assert.Equal(3 * PageBook.Names.Length, previews.Count);
            Assert.All(previews, a => Assert.True(a.IsDestroyed, $"{a} of the left scene is still held"));
            Assert.True(background!.IsDestroyed, "the live view's material is still held");
            Assert.True(backgroundMesh!.IsDestroyed, "the live view's plane is still held");
        }
    }

    [Fact]
    public void A_registration_runs_at_once_on_a_running_tracker_adds_up_per_call_and_ends_with_its_owner()
    {
        var camera = new VirtualDeskCamera(book.Pictures[0], 320, 240, path: DeskPath.Still(DeskView.Centred(0.4)));
        ARSession.CreateARCamera(camera);
        world.Step();
        // The component serves only as an owner whose end should take its registrations with it.
        var owner = new SceneObject("focus").AddComponent<TurnOffBehaviour>();
        var starts = 0;
        var resumes = 0;

        Manager.RegisterTrackerStarted(() => starts++, owner);
        Manager.RegisterTrackerStarted(() => starts++, owner);
        // Only resumes are counted: the callback adds 0 when paused and 1 when resumed.
        var early = Manager.RegisterOnPauseCallback(p => resumes += p ? 0 : 1, owner);
        Manager.RegisterOnPauseCallback(p => resumes += p ? 0 : 1, owner);
        Assert.Equal(2, starts);
        world.NotifyPause(true);
        world.NotifyPause(false);
        Assert.Equal(2, resumes);

        // Disposing one registration ends that one alone, so the next resume adds 1 to the 2
        // counted so far. The resume is passed on even though no pause came before it.
        early.Dispose();
        world.NotifyPause(false);
        Assert.Equal(3, resumes);

        world.DestroyImmediate(owner);
        Assert.Equal((0, 0), Manager.RegistrationCounts);
        // Registering for an owner that is already destroyed has no effect: the callback does not
        // run at once, although the tracker is running, and starts stays at 2.
        Manager.RegisterTrackerStarted(() => starts++, owner);
        world.NotifyPause(false);
        Assert.Equal((2, 3), (starts, resumes));
    }

    public void Dispose() => world.Dispose();
}
