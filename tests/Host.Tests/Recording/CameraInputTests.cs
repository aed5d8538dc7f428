using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host.Recording;

namespace Tintaria.Host.Tests.Recording;

/// <summary>
/// The camera input in the shared window on the fixed-step clock: what its frames show and how they are stamped,
/// whether it copies the camera pass's picture or draws the cameras again. A square in the middle of the view
/// changes colour every frame, so each frame handed over tells which display frame it came from.
/// </summary>
[Collection("Window")]
public sealed class CameraInputTests(WindowFixture window)
{
    const int Square = 8;
    const int Overlay = 9;
    const int Backdrop = 10;
    static readonly Vector4 Magenta = new(1, 0, 1, 1);
    static readonly Vector4 Green = new(0, 1, 0, 1);

    /// <summary>Keeps, for each frame committed, its stamp and a few of its pixels; writes no file.</summary>
    sealed class FrameSink(Mp4Settings settings) : IVideoRecorder
    {
        public List<(long Timestamp, (int R, int G, int B) Middle, (int R, int G, int B) Corner)> Frames { get; } = [];

        public Mp4Settings Settings { get; } = settings;

        public RecordingException? Failure => null;

        public RecordingCounts Counts => new(Frames.Count, 0, 0, 0);

        public void CommitFrame(ReadOnlySpan<byte> pixels, long timestamp) =>
            Frames.Add((timestamp, At(pixels, Settings.Width / 2, Settings.Height / 2), At(pixels, 4, 4)));

        (int, int, int) At(ReadOnlySpan<byte> pixels, int x, int y)
        {
            // BGRA, as the recorder takes them.
            var i = ((y * Settings.Width) + x) * 4;
            return (pixels[i + 2], pixels[i + 1], pixels[i]);
        }

        public void CommitSamples(float[] samples, long timestamp)
        {
        }

        public Task<string> FinishWriting() => Task.FromResult("");
    }

    /// <summary>Colours the square by the number of the frame being drawn (its start on the fixed step).</summary>
    sealed class FrameColour : Behaviour
    {
        public Material? Material { get; set; }

        protected override void Update() => Material!.Color = Colour(FrameOf(World!.Clock.FrameRealTime));
    }

    static long FrameOf(double seconds) => (long)Math.Round(seconds * 60);

    static Vector4 Colour(long frame) => new((30 + (frame % 7 * 30)) / 255f, (30 + (frame % 5 * 40)) / 255f, 0.25f, 1);

    static (int R, int G, int B) Rgb(Vector4 c) => RenderScene.Rgba(c) is var (r, g, b, _) ? (r, g, b) : default;

    static bool Near((int R, int G, int B) a, (int R, int G, int B) b) => Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.G - b.G) <= 2 && Math.Abs(a.B - b.B) <= 2;

    public enum Setup
    {
        /// <summary>The recorded camera on the screen, then an overlay camera drawing over all of it.</summary>
        UnderAnOverlay,

        /// <summary>Another camera fills the screen first; the recorded one clears only depth and draws over it.</summary>
        OverAnotherCamera,

        /// <summary>Another camera fills the screen first; the recorded one clears it.</summary>
        ClearingAnotherCamera,

        /// <summary>The recorded camera draws into its own texture.</summary>
        IntoItsTexture,
    }

    public static TheoryData<Setup, bool> Setups => new()
    {
        { Setup.UnderAnOverlay, false },
        { Setup.OverAnotherCamera, true },
        { Setup.ClearingAnotherCamera, false },
        { Setup.IntoItsTexture, false },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void Each_frame_shows_only_the_recorded_camera_and_is_stamped_with_the_time_of_the_frame_it_shows(Setup setup, bool drawnAgain)
    {
        using var scene = new RenderScene(window);
        var square = scene.Unlit(Colour(0));
        scene.Quad("square", square, Vector3.Zero, new Vector2(0.5f, 0.5f), Square).SceneObject.AddComponent<FrameColour>().Material = square;
        scene.Quad("overlay", scene.Unlit(Magenta), Vector3.Zero, new Vector2(10, 10), Overlay);
        scene.Quad("backdrop", scene.Unlit(Green), new Vector3(0, 0, -1), new Vector2(10, 10), Backdrop);

        var recorded = scene.OrthoCamera("recorded", depth: 1);
        recorded.CullingMask = 1 << Square;
        if (setup != Setup.IntoItsTexture)
        {
            recorded.TargetTexture = null;
        }
        if (setup == Setup.OverAnotherCamera)
        {
            recorded.ClearMode = CameraClearMode.Depth;
        }
        var other = scene.OrthoCamera("other", depth: setup == Setup.UnderAnOverlay ? 2 : 0);
        other.TargetTexture = null;
        other.CullingMask = setup == Setup.UnderAnOverlay ? 1 << Overlay : 1 << Backdrop;
        other.ClearMode = setup == Setup.UnderAnOverlay ? CameraClearMode.Depth : CameraClearMode.Color;
        if (setup == Setup.IntoItsTexture)
        {
            other.Enabled = false;
        }
        scene.Step(2);

        var sink = new FrameSink(new Mp4Settings(recorded.PixelWidth, recorded.PixelHeight, 30, 44100, 1, 1_000_000, 3));
        var clock = new RecordingClock(scene.World.Clock);
        var start = scene.World.Clock.RealTime;
        var input = new CameraInput(sink, clock, recorded);
        scene.Step(60);
        input.Dispose();

        Assert.InRange(sink.Frames.Count, 29, 31);
        Assert.Equal(sink.Frames.Count, input.FramesFilmed);
        Assert.Equal(drawnAgain ? input.FramesFilmed : 0, input.FramesRedrawn);
        var slots = sink.Frames.Select(f => sink.Settings.SlotOf(f.Timestamp)).ToList();
        Assert.Equal(slots.Distinct().Order(), slots);
        foreach (var (timestamp, middle, corner) in sink.Frames)
        {
            // The square's colour is the one of the frame that began at the stamp, though it was read back later.
            var shown = Rgb(Colour(FrameOf(start + RecordingClock.Seconds(timestamp))));
            Assert.True(Near(middle, shown), $"{setup}: the frame stamped {RecordingClock.Seconds(timestamp):0.000} s shows {middle}, not {shown}");
            Assert.True(Near(corner, (0, 0, 0)), $"{setup}: around the square {corner}, not black");
        }
    }
}
