using System.Collections;
using Lumo.Shell;
using Tintaria.Content.Net;
using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>
/// Fetches the background music once per run, gives it to the music's audio source and switches the music object
/// on, so the music player starts with its clip in place. The music lives for the whole run.
/// </summary>
public sealed class MusicLoader : Behaviour
{
    public string? musicUrl;
    public PlayRandomMusic? music;

    static MusicLoader? instance;

    protected override void Awake()
    {
        if (instance.IsAlive())
        {
            Objects.DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
        Objects.DontDestroyOnLoad(SceneObject);
    }

    protected override void Start() => StartRoutine(Fetch());

    IEnumerator Fetch()
    {
        if (musicUrl is null || music?.audioSource is null)
        {
            yield break;
        }
        using var request = Web.GetBytes(musicUrl, new WebOptions { Retries = 2 });
        yield return Wait.Until(() => request.IsDone);
        if (request.Error is not null || request.Result is null)
        {
            Log.Warning($"Background music not fetched: {request.Error}");
            yield break;
        }
        try
        {
            music.audioSource.Clip = AudioClip.FromBytes(request.Result, "music");
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Log.Warning($"Background music not playable: {e.Message}");
            yield break;
        }
        music.SceneObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
