/*
 * Covers loading page datasets into a world without any camera running. Each test creates a
 * dataset through the world's tracker, loads it from the fixture's folder and inspects the scene
 * objects that the load made. Loading alone is enough for pages to be listed by the state manager;
 * activation is a separate step. Failed loads must leave neither pages nor objects behind.
 */
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker.Tests.Fixtures;

namespace Tintaria.Tracker.Tests.Scene;

[Collection("Tracker scene")]
public sealed class DatasetLoadingTests(PageBook book) : IDisposable
{
    readonly World world = new(1.0 / 60);

    ObjectTracker Tracker => TrackerManager.For(world).ObjectTracker;

    [Fact]
    public void A_dataset_loaded_by_name_lists_its_pages_with_new_scene_objects()
    {
        // The root is a static setting, so the finally block puts it back even when an assertion
        // fails; otherwise later tests would load from this folder.
        var previousRoot = TrackerSettings.DatasetRoot;
        TrackerSettings.DatasetRoot = book.Root;
        try
        {
            var dataSet = Tracker.CreateDataSet();

            Assert.True(dataSet.Load("book_test"));

            var listed = TrackerManager.For(world).StateManager.GetTrackableBehaviours().ToList();
            Assert.Equal(PageBook.Names, listed.Select(t => t.TrackableName));
            Assert.All(listed, t =>
            {
                Assert.Equal("New Game Object", t.SceneObject.Name);
                Assert.True(t.SceneObject.ActiveInHierarchy);
                Assert.Same(dataSet, t.DataSet);
                Assert.Equal(0.21, t.Page.Width, 6);
            });
            // The page objects are created at the top level of the world, without a parent.
            Assert.Equal(3, world.Roots.Count(o => o.Name == "New Game Object"));
        }
        finally
        {
            TrackerSettings.DatasetRoot = previousRoot;
        }
    }

    [Fact]
    public void Every_loaded_dataset_is_listed_and_a_renamed_page_keeps_its_new_name()
    {
        var first = Tracker.CreateDataSet();
        Assert.True(first.Load("book_test", book.Root));
        // Renaming the scene object before the second load shows that the load leaves it alone,
        // and that TrackableName does not follow the object's name.
        first.Find("bus")!.SceneObject.Name = "bus-DynamicImageTarget";
        var second = Tracker.CreateDataSet();
        Assert.True(second.Load("plain_pages", book.Root));

        var listed = TrackerManager.For(world).StateManager.GetTrackableBehaviours().ToList();

        Assert.Equal(6, listed.Count);
        // Pages are listed in load order, and equal names in two datasets stay separate entries.
        Assert.Equal(["apple", "bus", "castle", "apple", "bus", "castle"], listed.Select(t => t.TrackableName));
        Assert.Equal(["New Game Object", "bus-DynamicImageTarget", "New Game Object"], listed.Take(3).Select(t => t.SceneObject.Name));
        Assert.All(listed.Skip(3), t => Assert.Equal("New Game Object", t.SceneObject.Name));
        Assert.NotSame(listed[0].SceneObject, listed[3].SceneObject);
    }

    [Theory]
    [InlineData("book_missing")]
    [InlineData("")]
    [InlineData("../book_test")]
    [InlineData("book_test/../book_test")]
    public void An_unknown_or_unsafe_name_fails_to_load_and_changes_nothing(string name)
    {
        var warnings = new List<string>();
        void Record(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                lock (warnings)
                {
                    warnings.Add(message);
                }
            }
        }
        Log.MessageLogged += Record;
        try
        {
            var dataSet = Tracker.CreateDataSet();

            Assert.False(dataSet.Load(name, book.Root));

            Assert.False(dataSet.IsLoaded);
            Assert.Empty(TrackerManager.For(world).StateManager.GetTrackableBehaviours());
            Assert.DoesNotContain(world.Roots, o => o.Name == "New Game Object");
            // A dataset that failed to load cannot be activated either.
            Assert.False(Tracker.ActivateDataSet(dataSet));
            lock (warnings)
            {
                // The warning must quote the name, so for the empty name it has to contain two
                // adjacent quotes.
                Assert.Contains(warnings, w => w.Contains($"'{name}'", StringComparison.Ordinal));
            }
        }
        finally
        {
            Log.MessageLogged -= Record;
        }
    }

    [Fact]
    public void A_page_target_shows_its_picture_until_the_turn_off_component_removes_it()
    {
        var dataSet = Tracker.CreateDataSet();
        Assert.True(dataSet.Load("book_test", book.Root));
        var page = dataSet.Find("apple")!.SceneObject;
        var preview = page.GetComponent<MeshRenderer>();
        Assert.NotNull(preview);
        Assert.NotNull(preview.SharedMaterial?.MainTexture);
        var bounds = page.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
        Assert.Equal(0.21f, bounds.Size.X, 3);
        // The page lies flat, so its height runs along z. Multiplying by the float width first
        // keeps the ratio out of integer division.
        Assert.Equal(0.21f * SyntheticPage.Height / SyntheticPage.Width, bounds.Size.Z, 3);

        // The removal has to happen while the component is being added, since no world step runs
        // before the checks.
        page.AddComponent<TurnOffBehaviour>();

        Assert.Null(page.GetComponent<MeshRenderer>());
        Assert.Null(page.GetComponent<MeshFilter>());
        Assert.NotNull(page.GetComponent<TrackableBehaviour>());
    }

    public void Dispose()
    {
        // The tracker is disposed while its world still exists.
        TrackerManager.For(world).ObjectTracker.Dispose();
        world.Dispose();
    }
}
