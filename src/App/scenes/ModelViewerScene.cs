using Tintaria.Engine;

namespace Lumo.Scenes;

/// <summary>Creates the objects of the modelviewer scene.</summary>
public static class ModelViewerScene
{
    public static void Build(World world)
    {
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Tintaria.Host.Camera>();
        Lumo.Catalogue.ViewerBackControl.Build(world);
    }
}
