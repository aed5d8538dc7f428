namespace Tintaria.Engine;

/// <summary>
/// The build list of scenes, addressed by index. Loading a scene destroys every object of the previous one
/// except those marked to survive scene loads, then builds the new one.
/// </summary>
public sealed class SceneManager
{
    readonly World world;
    readonly List<SceneDefinition> buildList = [];
    readonly List<(int Index, AsyncOperation Operation)> pending = [];

    internal SceneManager(World world) => this.world = world;

    public IReadOnlyList<SceneDefinition> BuildList => buildList;

    /// <summary>The index of the scene loaded last, or -1 before any load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    public string ActiveName => ActiveIndex >= 0 ? buildList[ActiveIndex].Name : "";

    /// <summary>Raised after a scene's objects have been created, with the scene's index.</summary>
    public Notification<int> SceneLoaded { get; } = new("Scene loaded");

    /// <summary>
    /// The scene loaded last (before any load, the world's time before its first scene). It ends when the next
    /// scene is loaded, after the objects of the old one are destroyed: give it what the scene as a whole owns.
    /// </summary>
    public LoadedScene Active { get; private set; } = new(-1, "");

    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        buildList.Clear();
        buildList.AddRange(scenes);
    }

    /// <summary>Loads the scene at once.</summary>
    public void Load(int index)
    {
        CheckIndex(index);
        foreach (var root in world.Roots.ToList())
        {
            if (!root.SurvivesSceneLoad)
            {
                world.DestroyImmediate(root);
            }
        }
        Active.End();
        Active = new LoadedScene(index, buildList[index].Name);
        ActiveIndex = index;
        Log.Info($"Scene loaded: {index} ({buildList[index].Name})");
        try
        {
            buildList[index].Build(world);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene {buildList[index].Name}");
        }
        SceneLoaded.Raise(index);
    }

    /// <summary>Loads the scene in the background; the operation completes at the start of a later frame.</summary>
    public AsyncOperation LoadAsync(int index)
    {
        CheckIndex(index);
        var operation = new AsyncOperation();
        operation.Report(0.1f);
        pending.Add((index, operation));
        return operation;
    }

    internal void RunPendingLoads()
    {
        if (pending.Count == 0)
        {
            return;
        }
        var due = pending.ToList();
        pending.Clear();
        foreach (var (index, operation) in due)
        {
            operation.Report(0.9f);
            Load(index);
            operation.Complete();
        }
    }

    /// <summary>Ends the scene on screen when the world ends.</summary>
    internal void EndActive() => Active.End();

    /// <summary>Keeps a root object (and everything below it) across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject target)
    {
        if (target.Transform.Parent is not null)
        {
            target.Transform.SetParent(null, keepWorldPlacement: true);
        }
        target.SurvivesSceneLoad = true;
    }

    void CheckIndex(int index)
    {
        if (index < 0 || index >= buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Scene {index} is not in the build list ({buildList.Count} scenes).");
        }
    }
}
