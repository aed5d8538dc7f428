using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// Plays an MP4 (or any video the decoder reads) from a clip or an address into a texture. Decoding runs on a
/// worker thread, paced by the video's frame rate against the app's real time from the first picture on; each frame the newest decoded
/// picture is put into <see cref="TargetTexture"/> on the main thread (scaled to its size; a render texture gets
/// its rows bottom first, as it stores them). A missing or unreadable video is an error in the log and the
/// player stays stopped.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    public VideoSource source = VideoSource.VideoClip;
    public VideoClip? clip;
    public string url = "";
    public bool isLooping;
    public bool playOnAwake = true;
    public Texture? targetTexture;

    [NonSerialized] VideoDecoder? decoder;
    [NonSerialized] bool running;
    [NonSerialized] double elapsed;
    [NonSerialized] byte[] frame = [];
    [NonSerialized] long frameIndex = -1;
    [NonSerialized] bool prepared;
    [NonSerialized] bool startedSent;
    [NonSerialized] int loopsSeen;
    [NonSerialized] double frameRate;
    [NonSerialized] int width;
    [NonSerialized] int height;

    /// <summary>Once the first picture is decoded.</summary>
    public event Action<VideoPlayer>? Prepared;

    /// <summary>When playback shows its first picture.</summary>
    public event Action<VideoPlayer>? Started;

    /// <summary>At the end of the video: each time it starts over when looping, and when it stops otherwise.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>With the message also written to the log.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    public VideoSource Source { get => source; set => source = value; }

    public VideoClip? Clip { get => clip; set => clip = value; }

    /// <summary>A local path, or a file://, http:// or https:// address; used when <see cref="Source"/> is <see cref="VideoSource.Url"/>.</summary>
    public string Url { get => url; set => url = value ?? ""; }

    public bool IsLooping { get => isLooping; set => isLooping = value; }

    /// <summary>Plays whenever the player is enabled.</summary>
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    /// <summary>A <see cref="RenderTexture"/> or a plain <see cref="Texture"/>; may change while playing.</summary>
    public Texture? TargetTexture { get => targetTexture; set => targetTexture = value; }

    public bool IsPlaying => decoder is not null && running;

    public bool IsPaused => decoder is not null && !running && frameIndex >= 0;

    public bool IsPrepared => prepared;

    /// <summary>Frames per second of the video (0 until it is open).</summary>
    public double FrameRate => frameRate;

    /// <summary>Index of the picture last shown within the current pass (-1 before the first).</summary>
    public long Frame => frameIndex;

    /// <summary>Seconds into the current pass, by the picture last shown.</summary>
    public double Time => frameIndex < 0 || frameRate <= 0 ? 0 : frameIndex / frameRate;

    public int Width => width;

    public int Height => height;

    /// <summary>Opens the video and decodes its first picture without starting the clock.</summary>
    public void Prepare()
    {
        if (decoder is null)
        {
            Open();
        }
    }

    public void Play()
    {
        if (decoder is null && !Open())
        {
            return;
        }
        running = true;
    }

    public void Pause() => running = false;

    /// <summary>Ends playback and rewinds; the target keeps the last picture shown.</summary>
    public void Stop()
    {
        EndDecoding();
        elapsed = 0;
        frameIndex = -1;
        prepared = false;
        startedSent = false;
    }

    protected override void OnEnable()
    {
        // A player whose video is given later (a template filled in at run time) waits quietly for it.
        var hasVideo = source == VideoSource.Url ? !string.IsNullOrWhiteSpace(url) : clip is not null;
        if (playOnAwake && hasVideo)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    protected override void Update()
    {
        var d = decoder;
        if (d is null || World is not { } world)
        {
            return;
        }
        if (d.State == VideoDecoderState.Failed)
        {
            var what = Describe();
            Stop();
            ReportError($"cannot play the video {what}: {d.Error}.");
            return;
        }
        // The clock starts with the first picture, so slow opening (a remote address) skips nothing.
        if (running && prepared)
        {
            elapsed += world.Clock.UnscaledDeltaTime;
        }
        d.Advance(elapsed, WantedShape(), isLooping);
        if (d.TryTake(ref frame, out var shape, out var index))
        {
            (frameRate, width, height) = (d.FrameRate, d.Width, d.Height);
            frameIndex = index;
            Upload(shape);
        }
        if (!prepared && frameIndex >= 0)
        {
            prepared = true;
            Prepared?.Invoke(this);
        }
        if (running && frameIndex >= 0 && !startedSent)
        {
            startedSent = true;
            Started?.Invoke(this);
        }
        while (loopsSeen < d.Loops)
        {
            loopsSeen++;
            LoopPointReached?.Invoke(this);
        }
        if (d.State == VideoDecoderState.Ended && !d.HasNewFrame)
        {
            EndDecoding();
            LoopPointReached?.Invoke(this);
        }
    }

    bool Open()
    {
        var text = source == VideoSource.Url ? url : clip.IsAlive() ? clip.Location : "";
        var (location, problem) = VideoLocation.Resolve(text);
        if (location is null)
        {
            ReportError($"cannot play the video {Describe()}: {problem}.");
            return false;
        }
        decoder = new VideoDecoder(location, WantedShape(), isLooping);
        loopsSeen = 0;
        elapsed = 0;
        frameIndex = -1;
        return true;
    }

    void EndDecoding()
    {
        decoder?.Dispose();
        decoder = null;
        running = false;
        loopsSeen = 0;
    }

    VideoFrameShape WantedShape() => targetTexture switch
    {
        RenderTexture { IsEmpty: false } rt => new VideoFrameShape(rt.Width, rt.Height, BottomRowFirst: true),
        RenderTexture => default,
        { IsDestroyed: false } t => new VideoFrameShape(t.Width, t.Height, BottomRowFirst: false),
        _ => default,
    };

    unsafe void Upload(VideoFrameShape shape)
    {
        var target = targetTexture;
        // A frame shaped for an earlier target is dropped; the next one fits.
        if (!target.IsAlive() || shape != WantedShape() || shape.Width == 0)
        {
            return;
        }
        if (target is RenderTexture rt)
        {
            if (rt.IsCreated && HostWindow.IsOpen)
            {
                fixed (byte* pixels = frame)
                {
                    Raylib.UpdateTexture(rt.Device, pixels);
                }
            }
            return;
        }
        if (HostWindow.IsOpen)
        {
            // Uploaded textures copy the pixels straight to the device, so the buffer can be reused.
            _ = target.Device;
            target.SetPixels(frame);
        }
        else
        {
            target.SetPixels(frame.ToArray());
        }
    }

    string Describe() => source == VideoSource.Url ? $"\"{url}\"" : clip.IsAlive() ? $"\"{clip.Location}\"" : "(no clip)";

    void ReportError(string message)
    {
        var line = $"VideoPlayer on {SceneObject.Path} {message}";
        Log.Error(line);
        ErrorReceived?.Invoke(this, line);
    }
}
