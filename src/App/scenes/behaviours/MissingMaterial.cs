using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>Holds the materials that replace a model's first material for a few drawings.</summary>
public sealed class MissingMaterial : Behaviour
{
    public static MissingMaterial? Instace;

    public Material? carrot;

    public Material? mangoPopcorn;

    public Material? diyaHolo;

    public Material? umbrellaGlass;

    protected override void Awake()
    {
        if (!Instace.IsAlive())
        {
            Instace = this;
        }
    }
}
