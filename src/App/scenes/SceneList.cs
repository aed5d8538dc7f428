using Tintaria.Engine;

namespace Lumo.Scenes;

/// <summary>The build list: scenes are addressed by their index here.</summary>
public static class SceneList
{
    public const int Menu = 0;
    public const int Colouring = 1;
    public const int ModelViewer = 2;

    public static IReadOnlyList<SceneDefinition> All { get; } =
    [
        new("Menu", MenuScene.Build),
        new("Colouring", ColouringScene.Build),
        new("ModelViewer", ModelViewerScene.Build),
    ];
}
