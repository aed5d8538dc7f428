using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// The sound device, opened once for the whole run on first use. Without a device (a machine with no sound card,
/// a CI runner) the app carries on silently after one warning; sources then keep time on their own clocks.
/// </summary>
public static class AudioSystem
{
    static readonly HashSet<AudioVoice> Voices = [];

    public static bool IsStarted { get; private set; }

    /// <summary>True when sounds reach a device.</summary>
    public static bool HasDevice { get; private set; }

    /// <summary>Opens the device unless that was done already. <paramref name="useDevice"/> false runs muted
    /// on purpose (no device is opened and nothing is warned).</summary>
    public static void Start(bool useDevice = true)
    {
        if (IsStarted)
        {
            return;
        }
        IsStarted = true;
        if (!useDevice)
        {
            Log.Info("Sound is muted: audio sources run silently.");
            return;
        }
        Raylib.InitAudioDevice();
        HasDevice = Raylib.IsAudioDeviceReady();
        if (!HasDevice)
        {
            Log.Warning("No sound device: the app runs without sound.");
        }
    }

    /// <summary>Releases every playing voice and closes the device; the next use starts it again.</summary>
    public static void Shutdown()
    {
        foreach (var voice in Voices.ToList())
        {
            voice.Dispose();
        }
        if (HasDevice)
        {
            Raylib.CloseAudioDevice();
        }
        HasDevice = false;
        IsStarted = false;
    }

    internal static void Track(AudioVoice voice) => Voices.Add(voice);

    internal static void Forget(AudioVoice voice) => Voices.Remove(voice);
}
