using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>The lion's roar. Called by the model's animation events by name.</summary>
public sealed class LionSound : Behaviour
{
    public AudioSource? lionSound;

    public void PlayAudioLion() => ModelSound.Play(lionSound);

}
