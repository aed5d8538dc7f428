/*
 * Checks the two times a RecordingClock gives, in nanoseconds since the frame it was made in:
 * FrameTimestamp, which holds still within a frame, and Timestamp, which may run on. One test
 * reads them from callbacks inside a world's real-time frames, the other after steps of fixed
 * length, where the two agree.
 */
using Tintaria.Engine;
using Tintaria.Host.Recording;

namespace Tintaria.Host.Tests.Recording;

public sealed class RecordingClockTests
{
    [Fact]
    public void A_frame_is_stamped_with_its_start_however_long_it_takes_and_the_frame_the_clock_began_in_counts_as_zero()
    {
        using var world = new World();
        long? inFrame = null, laterInFrame = null, liveLater = null;
        RecordingClock? clock = null;
        world.Step();
        // Made in the middle of a frame, as a record button's press does.
        using (world.FrameStarting.Register(() => clock ??= new RecordingClock(world.Clock)))
        {
            world.Step();
        }
        Assert.Equal(0, clock!.FrameTimestamp);
        using (world.FrameStarting.Register(() =>
        {
            inFrame = clock.FrameTimestamp;
            // The frame's drawing takes a while: the samples' time runs on, the picture's stays.
            Thread.Sleep(5);
            (laterInFrame, liveLater) = (clock.FrameTimestamp, clock.Timestamp);
        }))
        {
            Thread.Sleep(2);
            world.Step();
        }
        Assert.True(inFrame > 0);
        Assert.Equal(inFrame, laterInFrame);
        // The 5 ms sleep is 5,000,000 ns, the least by which the live time must have moved on.
        Assert.True(liveLater - inFrame >= 5_000_000, $"live {liveLater} against the frame's {inFrame}");
    }

    [Fact]
    public void On_the_fixed_step_the_stamps_are_the_steps()
    {
        using var world = new World(1.0 / 60);
        world.Step();
        var clock = new RecordingClock(world.Clock);
        world.Run(3);
        // 3 × 1,000,000,000 / 60 = 50,000,000; the 1000 ns either side allow for rounding in 1.0 /
        // 60.
        const long threeSteps = 3 * RecordingClock.NanosecondsPerSecond / 60;
        Assert.InRange(clock.FrameTimestamp, threeSteps - 1000, threeSteps + 1000);
        Assert.Equal(clock.FrameTimestamp, clock.Timestamp);
    }
}
