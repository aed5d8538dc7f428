/*
 * Exercises scene loading through World.Scenes: a build list of two small scenes is set, then
 * loaded by index, at once with Load or across frames with LoadAsync. SetUpScenes must run before
 * a load, since the indexes refer to that list. Which objects outlive a load is checked by name
 * lookup and by IsAlive on references taken beforehand.
 */
using System.Collections;
using Tintaria.Engine;

namespace Tintaria.Engine.Tests;

public class SceneTests : WorldTest
{
    sealed class Loader : Behaviour
    {
        public AsyncOperation? Operation;
        public long FrameAsked;

        public IEnumerator LoadScene(int index)
        {
            FrameAsked = World!.Clock.FrameCount;
            // Stored before the yield, so the test can read it as soon as StartRoutine returns;
            // this relies on the routine running to its first yield within that call.
            Operation = World.Scenes.LoadAsync(index);
            yield return Wait.For(Operation);
        }
    }

    void SetUpScenes() => World.Scenes.SetBuildList([
        new SceneDefinition("first", _ => { new SceneObject("first-a"); new SceneObject("first-b"); }),
        new SceneDefinition("second", _ => new SceneObject("second-a")),
    ]);

    [Fact]
    public void Loading_a_scene_destroys_the_previous_one_except_survivors()
    {
        SetUpScenes();
        var loaded = new List<int>();
        World.Scenes.SceneLoaded.Register(loaded.Add);
        World.Scenes.Load(0);
        var keeper = Objects.Find("first-a")!;
        var child = new SceneObject("kept-child");
        child.Transform.SetParent(keeper.Transform);
        // The child is not marked itself; it must survive through its parent.
        Objects.DontDestroyOnLoad(keeper);
        var gone = Objects.Find("first-b")!;

        World.Scenes.Load(1);
        Assert.True(keeper.IsAlive());
        Assert.True(child.IsAlive());
        Assert.False(gone.IsAlive());
        Assert.NotNull(Objects.Find("second-a"));
        Assert.Null(Objects.Find("first-b"));
        // The handler was registered before the first load, so both indexes arrive, in load order.
        Assert.Equal([0, 1], loaded);
        Assert.Equal(1, World.Scenes.ActiveIndex);
    }

    [Fact]
    public void A_background_load_completes_in_a_later_frame()
    {
        SetUpScenes();
        World.Scenes.Load(0);
        var survivor = new SceneObject("loader");
        Objects.DontDestroyOnLoad(survivor);
        var loader = survivor.AddComponent<Loader>();
        World.Step();
        loader.StartRoutine(loader.LoadScene(1));
        Assert.False(loader.Operation!.IsDone);
        Assert.NotNull(Objects.Find("first-a"));
        World.Step();
        Assert.True(loader.Operation.IsDone);
        Assert.True(World.Clock.FrameCount > loader.FrameAsked);
        Assert.NotNull(Objects.Find("second-a"));
        Assert.Null(Objects.Find("first-a"));
    }

    [Fact]
    public void An_index_outside_the_build_list_is_refused()
    {
        SetUpScenes();
        // Two scenes give the valid indexes 0 and 1, so 2 is the first past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Scenes.Load(2));
    }
}
