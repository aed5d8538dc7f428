using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>The puppy's bark. Called by the model's animation events by name.</summary>
public sealed class PuppySound : Behaviour
{
    public AudioSource? puppySound;

    public void PlayAudioPuppy() => ModelSound.Play(puppySound);

}
