using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>The elephant's trumpet. Called by the model's animation events by name.</summary>
public sealed class ElephantSound : Behaviour
{
    public AudioSource? elephantAudioClip;

    public void PlayAudioElephant() => ModelSound.Play(elephantAudioClip);

}
