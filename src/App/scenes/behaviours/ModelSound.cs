using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>What the models' sound handlers share: a sound field plays its clip from the start.</summary>
public static class ModelSound
{
    /// <summary>Plays <paramref name="sound"/>; an empty or destroyed field plays nothing.</summary>
    public static void Play(AudioSource? sound)
    {
        if (sound.IsAlive())
        {
            sound.Play();
        }
    }
}
