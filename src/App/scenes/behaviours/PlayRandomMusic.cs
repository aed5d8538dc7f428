using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>The background music: plays its source in a loop unless the child switched music off.</summary>
public sealed class PlayRandomMusic : Behaviour
{
    public AudioSource? audioSource;

    protected override void Awake()
    {
        if (audioSource is null)
        {
            Log.Warning("PlayRandomMusic has no audio source.");
            return;
        }
        if (StoredSettings.ReadFlag(Lumo_Constants.BG_AUDIO, false))
        {
            audioSource.Stop();
        }
        else
        {
            audioSource.Play();
            audioSource.Loop = true;
        }
    }
}
