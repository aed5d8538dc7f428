using System.Collections.Concurrent;
using Tintaria.Engine;

namespace Tintaria.Host.Recording;

/// <summary>
/// Hands frames that the frame loop has read back, still in their mapped pixel buffers, to a recorder on a
/// thread of its own, in the order they come: the copy out of the buffer is not the frame loop's. A frame is
/// <see cref="LentFrame.Returned"/> once the recorder has taken it, and the frame loop may then unmap it.
/// </summary>
sealed class FrameHandOver : IDisposable
{
    readonly IVideoRecorder recorder;
    readonly BlockingCollection<LentFrame> frames = new();
    readonly Thread thread;

    public FrameHandOver(IVideoRecorder recorder)
    {
        this.recorder = recorder;
        thread = new Thread(HandOver) { IsBackground = true, Name = "Recorder frames" };
        thread.Start();
    }

    public void Post(LentFrame frame)
    {
        frame.Returned = false;
        frames.Add(frame);
    }

    unsafe void HandOver()
    {
        foreach (var frame in frames.GetConsumingEnumerable())
        {
            try
            {
                recorder.CommitFrame(new ReadOnlySpan<byte>(frame.Pixels, frame.Length), frame.Timestamp);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Recording a frame");
            }
            finally
            {
                frame.Returned = true;
            }
        }
    }

    /// <summary>Hands over what is still waiting, then stops.</summary>
    public void Dispose()
    {
        frames.CompleteAdding();
        thread.Join();
        frames.Dispose();
    }
}

/// <summary>A frame's pixels lent to the hand-over: readable until the frame is returned.</summary>
sealed unsafe class LentFrame
{
    volatile bool returned = true;

    public byte* Pixels { get; set; }

    public int Length { get; set; }

    public long Timestamp { get; set; }

    public bool Returned { get => returned; set => returned = value; }
}
