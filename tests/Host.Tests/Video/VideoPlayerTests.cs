/*
 * Checks the video player against the generated clips, on a world whose clock moves one video
 * frame (0.1 s) per step. The player decodes on a worker thread, so a test steps the world until a
 * condition holds instead of expecting a picture after a fixed number of steps. Pictures are read
 * back from the target texture and checked by colour, while frame numbers are checked against the
 * count of steps taken. Errors are gathered from the global log, which the constructor subscribes
 * to and Dispose leaves.
 */
using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host.Tests.Video;

/// <summary>
/// xUnit builds a new instance per test, so world and errors start fresh, while the clips are made
/// once and shared by the class.
/// </summary>
[Collection("Window")]
public sealed class VideoPlayerTests : IClassFixture<VideoFiles>, IDisposable
{
    /// <summary>Frames to step at most while the worker thread catches up; a guard, not a timing check.</summary>
    const int PatienceFrames = 1000;

    readonly VideoFiles files;
    readonly World world = new(fixedStep: 1.0 / VideoFiles.FrameRate);
    readonly List<string> errors = [];
    readonly List<IDisposable> cleanup = [];

    /// <summary>
    /// The window is not used directly, but textures need the graphics context it keeps open.
    /// </summary>
    public VideoPlayerTests(WindowFixture window, VideoFiles files)
    {
        _ = window;
        this.files = files;
        Log.ToConsole = false;
        Log.MessageLogged += Collect;
    }

    void Collect(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            errors.Add(message);
        }
    }

    /// <summary>
    /// Log outlives the test, so a handler left on it would keep this instance alive and collecting
    /// from later tests. It goes after the world, so errors logged while the world shuts down still
    /// reach it.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        Log.MessageLogged -= Collect;
    }

    /// <summary>
    /// The object stays inactive until all properties are set, because activating it starts
    /// playback with whatever the player holds then.
    /// </summary>
    VideoPlayer MakePlayer(string url, Texture? target, bool loop = false)
    {
        var o = new SceneObject("Screen");
        o.SetActive(false);
        var player = o.AddComponent<VideoPlayer>();
        player.source = VideoSource.Url;
        player.url = url;
        player.isLooping = loop;
        player.targetTexture = target;
        o.SetActive(true);
        return player;
    }

    /// <summary>
    /// The condition runs once after each step, so callers can count steps inside it. World time
    /// moves 0.1 s per step however long decoding takes; the short sleep gives the worker real
    /// time.
    /// </summary>
    bool StepUntil(Func<bool> condition)
    {
        for (var i = 0; i < PatienceFrames; i++)
        {
            world.Step();
            if (condition())
            {
                return true;
            }
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>
    /// Sleeps before each step, so a frame the worker finishes meanwhile can be picked up by that
    /// step.
    /// </summary>
    void SettleFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Thread.Sleep(5);
            world.Step();
        }
    }

    /// <summary>
    /// Samples the middle column a quarter and three quarters down, far from the colour border: at
    /// 32×24 these are rows 6 and 18, byte offsets 832 and 2368. The limits are loose because video
    /// compression and scaling shift colours.
    /// </summary>
    static void AssertRedAboveBlue(byte[] rgba, int width, int height)
    {
        static string At(byte[] p, int i) => $"({p[i]}, {p[i + 1]}, {p[i + 2]})";
        var top = (height / 4 * width + width / 2) * 4;
        var bottom = (height * 3 / 4 * width + width / 2) * 4;
        Assert.True(rgba[top] > 180 && rgba[top + 1] < 80 && rgba[top + 2] < 80, $"top should be red, is {At(rgba, top)}");
        Assert.True(rgba[bottom] < 80 && rgba[bottom + 1] < 80 && rgba[bottom + 2] > 180, $"bottom should be blue, is {At(rgba, bottom)}");
        Assert.Equal(255, rgba[top + 3]);
    }

    /// <summary>
    /// Converting to RGBA first makes four bytes per pixel true whatever the texture's format. The
    /// pixels are copied out before the native image is freed.
    /// </summary>
    static unsafe byte[] ReadDevicePixels(Texture texture)
    {
        var image = Raylib.LoadImageFromTexture(texture.Device);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void Frames_reach_a_render_texture_scaled_and_the_right_way_up()
    {
        // Half the clip's size each way, so the picture has to be scaled.
        var target = new RenderTexture(32, 24, depthBuffer: false, "video");
        var player = MakePlayer(files.Split, target);
        var prepared = 0;
        var started = 0;
        // Subscribing after activation is early enough here: both events are expected from a later
        // step.
        player.Prepared += _ => prepared++;
        player.Started += _ => started++;
        Assert.True(player.IsPlaying);

        Assert.True(StepUntil(() => player.Frame >= 0), "no frame was decoded");
        AssertRedAboveBlue(target.ReadPixels(), 32, 24);
        Assert.True(player.IsPrepared);
        Assert.Equal(VideoFiles.FrameRate, player.FrameRate, 3);
        Assert.Equal((64, 48), (player.Width, player.Height));
        // Running on would show a second Prepared or Started.
        world.Run(3);
        Assert.Equal((1, 1), (prepared, started));
        Assert.Empty(errors);
        target.Release();
    }

    [Fact]
    public void Frames_reach_a_plain_texture_at_its_size()
    {
        // The texture starts as all zeros, so red, blue and full alpha can come only from a
        // decoded frame.
        var target = new Texture(64, 48, new byte[64 * 48 * 4], "video");
        var player = MakePlayer(files.Split, target);
        Assert.True(StepUntil(() => player.Frame >= 0), "no frame was decoded");
        AssertRedAboveBlue(ReadDevicePixels(target), 64, 48);
    }

    [Fact]
    public void A_looping_video_starts_over_and_is_never_ahead_of_the_clock()
    {
        var player = MakePlayer(files.Split, new Texture(16, 12, new byte[16 * 12 * 4]), loop: true);
        var loops = 0;
        player.LoopPointReached += _ => loops++;
        var steps = 0;
        var shown = new HashSet<long>();
        Assert.True(StepUntil(() =>
        {
            steps++;
            // The clock is at `steps` tenths of a second: frame `steps` at most, within the pass.
            Assert.InRange(player.Frame, -1, Math.Min(steps, VideoFiles.Frames - 1));
            shown.Add(player.Frame);
            // Waiting for the second loop point shows that playback really restarted after the
            // first.
            return loops >= 2;
        }), "the video did not loop");
        Assert.True(player.IsPlaying);
        Assert.InRange(player.Time, 0, 1.0);
        // The set may hold -1 from before the first picture, so three entries mean at least two
        // different frames.
        Assert.True(shown.Count > 2, "playback should move through the frames");
        Assert.Empty(errors);
    }

    [Fact]
    public void A_video_that_does_not_loop_stops_at_its_end_and_reports_it_once()
    {
        // Without a target there is nowhere to draw, yet playback must still run to its end.
        var player = MakePlayer(files.Split, null);
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        Assert.True(StepUntil(() => !player.IsPlaying), "the video did not end");
        // Steps past the end, where a repeated end event would be counted.
        world.Run(5);
        Assert.Empty(errors);
        Assert.Equal(1, ends);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_picture_and_stop_ends_playback_until_played_again()
    {
        var target = new RenderTexture(64, 48, depthBuffer: false);
        var player = MakePlayer(files.Split, target, loop: true);
        var steps = 0;
        // The first half of the condition is always true and is there to count steps.
        Assert.True(StepUntil(() => ++steps > 0 && player.Frame >= 1), "no frame was decoded");

        // A frame already due when pausing may still arrive; after that the picture holds.
        player.Pause();
        Assert.False(player.IsPlaying);
        Assert.True(player.IsPaused);
        SettleFrames(10);
        var held = player.Frame;
        // The clock stood at `steps` frames when paused, so a later frame would mean that time ran
        // on.
        Assert.InRange(held, 1, steps);
        SettleFrames(10);
        Assert.Equal(held, player.Frame);

        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(-1, player.Frame);
        // A frame still coming from the worker must not bring the picture back after Stop.
        world.Run(5);
        Assert.Equal(-1, player.Frame);
        Assert.False(player.IsPlaying);

        // Played again, it starts over: its first picture is the one due by the clock since then.
        player.Play();
        var since = 0;
        Assert.True(StepUntil(() => ++since > 0 && player.Frame >= 0), "playing again decoded nothing");
        Assert.InRange(player.Frame, 0, Math.Min(since, VideoFiles.Frames - 1));
        AssertRedAboveBlue(target.ReadPixels(), 64, 48);
        target.Release();
    }

    /// <summary>
    /// The first two are keys that the test turns into paths, since static data cannot reach the
    /// fixture's folder.
    /// </summary>
    public static TheoryData<string> BadSources => new() { "missing", "broken", "ftp://example.com/clip.mp4", "" };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_missing_or_broken_video_is_an_error_in_the_log_and_the_player_stays_stopped(string which)
    {
        var url = which switch { "missing" => files.Missing, "broken" => files.Broken, _ => which };
        var target = new Texture(8, 8, new byte[8 * 8 * 4]);
        // Built by hand instead of with MakePlayer, so that ErrorReceived is attached before
        // activation, which may already report the error.
        var o = new SceneObject("Screen");
        o.SetActive(false);
        var player = o.AddComponent<VideoPlayer>();
        (player.source, player.url, player.targetTexture) = (VideoSource.Url, url, target);
        var reported = new List<string>();
        player.ErrorReceived += (_, message) => reported.Add(message);
        o.SetActive(true);
        if (url.Length == 0)
        {
            // No video yet: a template's player waits for its address quietly; asking it to play is the error.
            world.Run(3);
            Assert.Empty(errors);
            player.Play();
        }

        Assert.True(StepUntil(() => !player.IsPlaying), "the player kept playing");
        world.Run(3);
        var line = Assert.Single(errors);
        Assert.Contains("Screen", line);
        if (url.Length > 0)
        {
            Assert.Contains(url, line);
        }
        // Listeners get the same text as the log, and once.
        Assert.Equal([line], reported);
        Assert.Equal(-1, player.Frame);
        Assert.False(player.IsPrepared);
    }
}
