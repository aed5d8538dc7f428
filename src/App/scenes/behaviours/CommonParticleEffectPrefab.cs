using Tintaria.Engine;

namespace Lumo.Scenes;

/// <summary>Holds the smoke-effect templates the models' smoke anchors copy.</summary>
public sealed class CommonParticleEffectPrefab : Behaviour
{
    public static CommonParticleEffectPrefab? Instance;

    public Transform? planeSmoke;

    public Transform? diyaSmoke;

    public Transform? passengerplaneSmoke;

    protected override void Awake()
    {
        if (!Instance.IsAlive())
        {
            Instance = this;
        }
    }
}
