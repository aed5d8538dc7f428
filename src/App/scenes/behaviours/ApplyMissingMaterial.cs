using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>
/// Gives a few models their special first material (the carrot's stripes, the mango's popcorn, the diya's glow, the
/// umbrella's glass), chosen by the name of the model the viewer placed last; the other slots keep theirs.
/// </summary>
public sealed class ApplyMissingMaterial : Behaviour
{
    protected override void Start()
    {
        if (AnimatedObject.Instance?.trackedModel is not { } model || !MissingMaterial.Instace.IsAlive()
            || GetComponent<Renderer>() is not { MaterialCount: > 0 } renderer)
        {
            return;
        }
        var holder = MissingMaterial.Instace!;
        var material = model.Name switch
        {
            "Carrot" => holder.carrot,
            "Mango" => holder.mangoPopcorn,
            "Diya" => holder.diyaHolo,
            "Umbrella" => holder.umbrellaGlass,
            _ => null,
        };
        if (material is null)
        {
            return;
        }
        var materials = renderer.SharedMaterials.ToArray();
        materials[0] = material;
        renderer.SetSharedMaterials(materials);
    }
}
