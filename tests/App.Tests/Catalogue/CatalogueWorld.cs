using Lumo.Catalogue;
using Lumo.Shell;
using Tintaria.Content.Cache;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Server;

namespace Lumo.Tests.Catalogue;

/// <summary>
/// A run of the app's catalogue: a content server over a temp folder, a package cache and a data folder of its own,
/// a world stepped at 1/60 s whose menu scene holds the catalogue managers and the menu stack with the real menus.
/// </summary>
public sealed class CatalogueWorld : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("tintaria-catalogue-").FullName;
    readonly ContentServer server;

    public CatalogueWorld()
    {
        Log.ToConsole = false;
        Log.MessageLogged += Collect;
        HostAssetCodecs.Register();
        PersistentStore.Current = PersistentStore.InMemory();
        ContentFolder = Directory.CreateDirectory(Path.Combine(root, "content")).FullName;
        AppPaths.DataFolder = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        AppServices.Cache = new PackageCache(Path.Combine(root, "cache"));
        server = new ContentServer(ContentFolder, 0);
        server.Start();
        BookManager.activeBook = null;
        ModelManager.activeModel = null;
        ModelManager.planeDemo = null;
        World = new World(fixedStep: 1.0 / 60);
        World.Scenes.SetBuildList([new("Menu", BuildMenuScene), new("Colouring", _ => { }), new("ModelViewer", w => ViewerBackControl.Build(w))]);
    }

    public World World { get; }

    public string ContentFolder { get; }

    public ContentServer Server => server;

    public List<string> Lines { get; } = [];

    public string Base => server.BaseAddress.ToString();

    public string CatalogueUrl => Base + "catalogue/book_bundle";

    /// <summary>When set, the catalogue asset is put in the scene and nothing is downloaded.</summary>
    public BookDataSO? SceneAsset { get; set; }

    void BuildMenuScene(World world)
    {
        var models = new SceneObject("ModelManager");
        models.SetActive(false);
        models.AddComponent<ModelManager>().modelBtnPrefab = ModelButtonTemplate.Build();
        models.SetActive(true);
        var catalogue = new SceneObject("BookManager");
        catalogue.SetActive(false);
        var books = catalogue.AddComponent<BookManager>();
        books.bookDataSoUrl = CatalogueUrl;
        books.bookDataSO = SceneAsset;
        books.bookBtnPrefab = BookButtonTemplate.Build();
        books.popUpPrefab = PopUpTemplate.Build();
        catalogue.SetActive(true);
        var menus = new SceneObject("MenuManager");
        menus.SetActive(false);
        var manager = menus.AddComponent<MenuManager>();
        manager.LoadingMenuTemplate = LoadingMenuTemplate.Build();
        manager.ProductMenuTemplate = ProductMenuTemplate.Build();
        manager.ModelMenuTemplate = ModelMenuTemplate.Build();
        manager.DownloadMenuTemplate = DownloadMenuTemplate.Build();
        menus.SetActive(true);
    }

    /// <summary>Loads the menu scene and steps until the book shelf is up (or the frames run out).</summary>
    public void Launch(int frames = 600)
    {
        World.Scenes.Load(0);
        StepUntil(() => ProductMenu.Instance.IsAlive(), frames);
    }

    /// <summary>Steps frames until the condition holds; fails the test after <paramref name="frames"/> frames.</summary>
    public void StepUntil(Func<bool> condition, int frames = 600)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            World.Step();
            if (!condition())
            {
                // Downloads run on other threads; give them a moment between frames.
                Thread.Sleep(1);
            }
        }
        Assert.True(condition(), "the condition did not come true; log:\n" + string.Join("\n", Lines.Take(15).Concat(["..."]).Concat(Lines.TakeLast(15))));
    }

    void Collect(LogLevel level, string message)
    {
        lock (Lines)
        {
            Lines.Add(message);
        }
    }

    public void Dispose()
    {
        Log.MessageLogged -= Collect;
        World.Dispose();
        foreach (var package in ContentPackage.Loaded.Where(p => p.Path.StartsWith(root, StringComparison.Ordinal)))
        {
            package.Unload(destroyObjects: false);
        }
        server.Stop();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
            // A download still closing its file; the temp folder is left to the system.
        }
    }
}
