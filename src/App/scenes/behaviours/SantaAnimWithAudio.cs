using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>Santa's three sounds, in the order his animation reaches them. Called by the model's animation events by name.</summary>
public sealed class SantaAnimWithAudio : Behaviour
{
    public AudioSource? audioClip1;

    public AudioSource? audioClip2;

    public AudioSource? audioClip3;

    public void Audio1() => ModelSound.Play(audioClip1);

    public void Audio2() => ModelSound.Play(audioClip2);

    public void Audio3() => ModelSound.Play(audioClip3);

}
