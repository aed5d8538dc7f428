using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>The tiger's roars: one, or three in a row. Called by the model's animation events by name.</summary>
public sealed class TigerRoar : Behaviour
{
    public AudioSource? singleRoar;

    public AudioSource? threeRoar;

    public void SingleRoar() => ModelSound.Play(singleRoar);

    public void ThreeRoar() => ModelSound.Play(threeRoar);

}
