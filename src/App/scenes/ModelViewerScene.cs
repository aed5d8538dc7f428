using Tintaria.Engine;

namespace Lumo.Scenes;

/// <summary>Creates the objects of the model viewer scene.</summary>
public static class ModelViewerScene
{
    public static void Build(World world)
    {
        ScanPreview.Build(world);
        Lumo.Catalogue.ViewerBackControl.Build(world);
        CameraNotice.Build(world);
    }
}
