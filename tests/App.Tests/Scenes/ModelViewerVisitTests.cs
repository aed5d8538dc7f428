/*
 * Alternates three times between the menu and the model viewer on one world and one tracker
 * manager, checking after each change of scene what the manager holds. The book and drawing to
 * show are passed through static fields, which have to be set before the viewer's scene is loaded.
 */
using Lumo.Catalogue;
using Lumo.Scenes;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker;

namespace Lumo.Tests.Scenes;

/// <summary>Going into the model viewer and back again and again: each visit stands alone.</summary>
public sealed class ModelViewerVisitTests : AppWorldTest
{
    [Fact]
    public void Every_visit_loads_the_books_dataset_once_and_going_back_leaves_no_registration_or_dataset()
    {
        HostAssetCodecs.Register();
        var drawing = new ModelInfo("Cat", 1, "Cat", null, null, null, null, null, null);
        BookManager.activeBook = new BookInfo(1, "Animals", "Animals", null, null, null, null, null, null, [drawing]);
        ModelManager.activeModel = drawing;
        World.Scenes.SetBuildList([new("Menu", _ => { }), new("Colouring", _ => { }), new("ModelViewer", ModelViewerScene.Build)]);
        var manager = TrackerManager.For(World);
        try
        {
            World.Scenes.Load(SceneList.Menu);
            for (var visit = 1; visit <= 3; visit++)
            {
                // The log keeps growing over the visits, so each visit is measured by the
                // difference from this count.
                var before = Lines.Count(IsDatasetLoad);
                World.Scenes.Load(SceneList.ModelViewer);
                World.Step();

                Assert.True(manager.IsStarted, string.Join("\n", Errors));
                Assert.Equal(1, Lines.Count(IsDatasetLoad) - before);
                Assert.Single(manager.ObjectTracker.GetDataSets());
                Assert.Single(manager.StateManager.GetTrackableBehaviours(), t => t.SceneObject.Name == "Cat-DynamicImageTarget");

                World.Scenes.Load(SceneList.Menu);

                // Checked straight after the load, without a step: leaving the viewer must itself
                // release registrations and datasets, or they would pile up with the visits.
                Assert.Equal((0, 0), manager.RegistrationCounts);
                Assert.Empty(manager.ObjectTracker.GetDataSets());
            }
        }
        finally
        {
            // Static fields outlive this test's world, so they are cleared even when an assertion
            // fails; otherwise later tests would start with this book and drawing.
            BookManager.activeBook = null;
            ModelManager.activeModel = null;
        }
    }

    static bool IsDatasetLoad(string line) => line.StartsWith("Dataset book_animals loaded", StringComparison.Ordinal);
}
