using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>The frog's croak. Called by the model's animation events by name.</summary>
public sealed class FrogSound : Behaviour
{
    public AudioSource? frogSound;

    public void PlayAudioFrog() => ModelSound.Play(frogSound);

}
