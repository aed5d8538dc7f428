using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>The cat's meows. Called by the model's animation events by name.</summary>
public sealed class CatSound : Behaviour
{
    public AudioSource? catAudioClip;

    public AudioSource? cat1AudioClip;

    public void PlayAudioCat() => ModelSound.Play(catAudioClip);

    public void PlayAudioCat1() => ModelSound.Play(cat1AudioClip);

}
