using System.Numerics;
using Tintaria.Engine;

namespace Lumo.Scenes;

/// <summary>
/// Puffs smoke from a model: under a parent named "Diya", "plane" or "Passengerplane" it makes a copy of the
/// matching smoke template, as its own child, at that model's exhaust placement.
/// </summary>
public sealed class ApplyParticleToModel : Behaviour
{
    public Transform? planeInst;

    public Transform? diyaInst;

    public Transform? passsengerPlaneInst;

    protected override void Start()
    {
        if (!CommonParticleEffectPrefab.Instance.IsAlive() || Transform.Parent is not { } parent)
        {
            return;
        }
        var smoke = CommonParticleEffectPrefab.Instance;
        switch (parent.SceneObject.Name)
        {
            case "Diya":
                diyaInst = Place(smoke.diyaSmoke, new Vector3(0, 0.0025f, 0), new Vector3(-90, 0, 0), 4);
                break;
            case "plane":
                planeInst = Place(smoke.planeSmoke, new Vector3(0, 0, 14), new Vector3(0, 180, 0), 25);
                break;
            case "Passengerplane":
                passsengerPlaneInst = Place(smoke.passengerplaneSmoke, new Vector3(-0.09013185f, -0.02128071f, -0.007433403f), new Vector3(1.534f, -90, -90), 25);
                break;
        }
    }

    Transform? Place(Transform? template, Vector3 position, Vector3 euler, float scale)
    {
        if (template is null || !template.SceneObject.IsAlive())
        {
            return null;
        }
        var instance = Objects.Instantiate(template.SceneObject, Transform).Transform;
        instance.LocalPosition = position;
        instance.LocalEulerAngles = euler;
        instance.LocalScale = new Vector3(scale);
        return instance;
    }
}
