using Lumo.Capture;
using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>One renderer of a colouring page's model template: the template's name (the page's trackable name), the
/// renderer's capture-texture component, the material shared by the template's records and the page target.</summary>
public sealed class ColorModel(string modelName, RC_Get_Texture? modelTexture, Material? modelMaterial, bool isModelTracked, SceneObject? imageTarget)
{
    public string modelName = modelName;

    public RC_Get_Texture? modelTexture = modelTexture;

    public Material? modelMaterial = modelMaterial;

    /// <summary>Always true as built: the capture freezes when the model appears.</summary>
    public bool isModelTracked = isModelTracked;

    public SceneObject? imageTarget = imageTarget;
}
