using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>The peacock's call. Called by the model's animation events by name.</summary>
public sealed class PeacockSound : Behaviour
{
    public AudioSource? peacockSound;

    public void PlayAudioPeacock() => ModelSound.Play(peacockSound);

}
