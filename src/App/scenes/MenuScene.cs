using Tintaria.Engine;

namespace Lumo.Scenes;

/// <summary>Creates the objects of the menu scene.</summary>
public static class MenuScene
{
    public static void Build(World world)
    {
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        _ = camera;
    }
}
