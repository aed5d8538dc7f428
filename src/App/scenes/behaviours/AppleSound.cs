using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>The apple's crunch. Called by the model's animation events by name.</summary>
public sealed class AppleSound : Behaviour
{
    public AudioSource? appleSound;

    public void PlayAudioApple() => ModelSound.Play(appleSound);

}
