/*
 * Wraps one raylib playback handle, either a fully loaded sound or a music stream. IsStreaming
 * fixes the choice at creation, and the playback methods branch on it because raylib has separate
 * calls for the two. Create opens the handle and registers the voice with AudioSystem, so that
 * Shutdown can dispose it before the device closes. AudioSource then drives it through Play,
 * Update on each playing frame, Pause, Stop and finally Dispose. Once disposed, the playback
 * methods return without touching raylib, so a source may go on holding a voice that Shutdown has
 * released.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tintaria.Host;

/// <summary>
/// One source's playback on the sound device: a whole decoded sound, or a music stream fed from the clip's
/// encoded bytes (copied to native memory, which the decoder reads from for as long as the stream lives).
/// </summary>
sealed unsafe class AudioVoice : IDisposable
{
    Sound sound;
    Music music;
    /// <summary>
    /// Owned by this voice and null for a whole sound. Dispose frees it only after unloading the
    /// music that reads from it.
    /// </summary>
    byte* streamData;
    bool disposed;

    AudioVoice(bool streaming) => IsStreaming = streaming;

    public bool IsStreaming { get; }

    /// <summary>
    /// Lets AudioSource.PrepareVoice notice that Shutdown disposed the voice it still holds, so
    /// that it creates a new one instead of reusing it.
    /// </summary>
    public bool IsReleased => disposed;

    /// <summary>A voice for <paramref name="clip"/>, or null when there is no device or the data will not load.</summary>
    public static AudioVoice? Create(AudioClip clip, bool streaming)
    {
        if (!AudioSystem.HasDevice)
        {
            return null;
        }
        var voice = new AudioVoice(streaming);
        if (!(streaming ? voice.OpenStream(clip) : voice.OpenSound(clip)))
        {
            // A failed voice is not tracked yet, so this is the only chance to free what
            // OpenStream allocated.
            voice.Dispose();
            return null;
        }
        AudioSystem.Track(voice);
        return voice;
    }

    bool OpenSound(AudioClip clip)
    {
        var wave = clip.Decode();
        if (wave.Data is null)
        {
            return false;
        }
        try
        {
            sound = Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            // Runs even if loading throws; the loaded sound keeps its own copy of the samples, so
            // the wave is no longer needed.
            Raylib.UnloadWave(wave);
        }
        return Raylib.IsSoundValid(sound);
    }

    bool OpenStream(AudioClip clip)
    {
        var bytes = clip.Encoded;
        streamData = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(streamData, bytes.Length));
        using var type = clip.FileType.ToUtf8Buffer();
        music = Raylib.LoadMusicStreamFromMemory(type.AsPointer(), streamData, bytes.Length);
        return Raylib.IsMusicValid(music);
    }

    /// <summary>Starts from the beginning.</summary>
    public void Play(bool loop, float volume)
    {
        if (disposed)
        {
            return;
        }
        SetVolume(volume);
        if (IsStreaming)
        {
            Raylib.StopMusicStream(music);
            // The flag travels inside the struct passed to raylib, so it is set before playing.
            // Update ignores its loop argument for streams, so a changed loop setting reaches a
            // stream only at the next Play.
            music.Looping = loop;
            Raylib.PlayMusicStream(music);
        }
        else
        {
            Raylib.StopSound(sound);
            Raylib.PlaySound(sound);
        }
    }

    public void Stop()
    {
        if (disposed)
        {
            return;
        }
        if (IsStreaming)
        {
            Raylib.StopMusicStream(music);
        }
        else
        {
            Raylib.StopSound(sound);
        }
    }

    public void Pause(bool paused)
    {
        if (disposed)
        {
            return;
        }
        switch (IsStreaming, paused)
        {
            case (true, true):
                Raylib.PauseMusicStream(music);
                break;
            case (true, false):
                Raylib.ResumeMusicStream(music);
                break;
            case (false, true):
                Raylib.PauseSound(sound);
                break;
            default:
                Raylib.ResumeSound(sound);
                break;
        }
    }

    public void SetVolume(float volume)
    {
        if (disposed)
        {
            return;
        }
        if (IsStreaming)
        {
            Raylib.SetMusicVolume(music, volume);
        }
        else
        {
            Raylib.SetSoundVolume(sound, volume);
        }
    }

    /// <summary>Once per frame while playing: feeds the stream, and starts a looping sound over when it ran out.</summary>
    public void Update(bool loop)
    {
        if (disposed)
        {
            return;
        }
        if (IsStreaming)
        {
            Raylib.UpdateMusicStream(music);
        }
        else if (loop && !Raylib.IsSoundPlaying(sound))
        {
            // A raylib sound has no loop flag, so it is restarted on the first frame that finds it
            // ended. A paused sound also reads as not playing and would be restarted here;
            // AudioSource.Update avoids that by returning early while paused.
            Raylib.PlaySound(sound);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        // Set first so that a second call does nothing. Forget then changes the set of tracked
        // voices, which is why Shutdown loops over a copy of it.
        disposed = true;
        AudioSystem.Forget(this);
        if (IsStreaming)
        {
            if (Raylib.IsMusicValid(music))
            {
                Raylib.UnloadMusicStream(music);
            }
            if (streamData is not null)
            {
                NativeMemory.Free(streamData);
                streamData = null;
            }
        }
        else if (Raylib.IsSoundValid(sound))
        {
            Raylib.UnloadSound(sound);
        }
    }
}
