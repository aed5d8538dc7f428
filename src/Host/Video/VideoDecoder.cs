using OpenCvSharp;

namespace Tintaria.Host;

/// <summary>
/// Decodes one video on a worker thread. The main thread tells it how far playback has got (seconds of real
/// time) and in which form it wants frames; the worker decodes the frame due at that time, skipping late ones,
/// converts it to RGBA and keeps only the newest for the main thread to take. At the end it starts over when
/// looping, or stops.
/// </summary>
sealed class VideoDecoder : IDisposable
{
    const double FallbackFrameRate = 25;

    readonly string location;
    readonly Thread worker;
    readonly AutoResetEvent wake = new(false);
    readonly object gate = new();
    volatile bool cancelled;
    volatile VideoDecoderState state = VideoDecoderState.Opening;

    // Written by the main thread, read by the worker (under the gate).
    double elapsed;
    VideoFrameShape shape;
    bool loop;

    // The newest frame, handed over under the gate.
    byte[] ready = [];
    VideoFrameShape readyShape;
    long readyIndex;
    bool hasNew;
    int loops;

    // The worker's own array to decode the next frame into.
    byte[] spare = [];

    public VideoDecoder(string location, VideoFrameShape shape, bool loop)
    {
        this.location = location;
        this.shape = shape;
        this.loop = loop;
        worker = new Thread(Run) { IsBackground = true, Name = "Video decoder" };
        worker.Start();
    }

    public VideoDecoderState State => state;

    public string Error { get; private set; } = "";

    public double FrameRate { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>As the file states it; 0 when unknown (streams).</summary>
    public long FrameCount { get; private set; }

    /// <summary>Times the video has started over.</summary>
    public int Loops => Volatile.Read(ref loops);

    public bool HasNewFrame
    {
        get
        {
            lock (gate)
            {
                return hasNew;
            }
        }
    }

    /// <summary>Tells the worker how far playback is and what it wants; called once per frame.</summary>
    public void Advance(double seconds, VideoFrameShape wanted, bool looping)
    {
        lock (gate)
        {
            elapsed = seconds;
            shape = wanted;
            loop = looping;
        }
        wake.Set();
    }

    /// <summary>Swaps the newest frame into <paramref name="buffer"/> (whose old array the worker reuses).</summary>
    public bool TryTake(ref byte[] buffer, out VideoFrameShape frameShape, out long frameIndex)
    {
        lock (gate)
        {
            frameShape = readyShape;
            frameIndex = readyIndex;
            if (!hasNew)
            {
                return false;
            }
            (buffer, ready) = (ready, buffer);
            hasNew = false;
            return true;
        }
    }

    void Run()
    {
        VideoCapture? capture = null;
        try
        {
            capture = Open();
            if (capture is null)
            {
                Fail("it cannot be opened (not a video the decoder can read, or not reachable)");
                return;
            }
            var fps = capture.Fps;
            FrameRate = fps is > 0 and < 1000 ? fps : FallbackFrameRate;
            Width = capture.FrameWidth;
            Height = capture.FrameHeight;
            FrameCount = Math.Max(0, (long)capture.FrameCount);
            Decode(ref capture);
        }
        catch (Exception e)
        {
            Fail($"decoding failed: {e.Message}");
        }
        finally
        {
            // The wake event is left to its finaliser: the main thread may still signal it after the worker ended.
            capture?.Dispose();
        }
    }

    VideoCapture? Open()
    {
        // The FFmpeg backend only: other backends would read the name as an image-sequence pattern or a device.
        var capture = new VideoCapture(location, VideoCaptureAPIs.FFMPEG);
        if (capture.IsOpened())
        {
            return capture;
        }
        capture.Dispose();
        return null;
    }

    void Decode(ref VideoCapture capture)
    {
        using var bgr = new Mat();
        using var rgba = new Mat();
        using var shaped = new Mat();
        long passStart = 0;
        long next = 0;
        var decodedAny = false;
        var readAny = false;
        while (!cancelled)
        {
            double seconds;
            VideoFrameShape wanted;
            bool looping;
            lock (gate)
            {
                (seconds, wanted, looping) = (elapsed, shape, loop);
            }
            var due = (long)Math.Floor(seconds * FrameRate + 1e-6) - passStart;
            if (decodedAny && next > due)
            {
                wake.WaitOne(50);
                continue;
            }
            var ok = true;
            while (ok && next < due)
            {
                ok = capture.Grab();
                next += ok ? 1 : 0;
                readAny |= ok;
            }
            ok = ok && capture.Read(bgr) && !bgr.Empty();
            readAny |= ok;
            if (!ok)
            {
                if (!readAny)
                {
                    Fail("it holds no frame that can be decoded");
                    return;
                }
                if (!looping)
                {
                    state = VideoDecoderState.Ended;
                    return;
                }
                // Start over: reopening is the one rewind every container and stream supports.
                capture.Dispose();
                capture = Open() ?? throw new IOException("the video could not be opened again to loop");
                passStart += next;
                next = 0;
                Interlocked.Increment(ref loops);
                continue;
            }
            Publish(Shape(bgr, rgba, shaped, wanted), wanted, next);
            next++;
            decodedAny = true;
            if (state == VideoDecoderState.Opening)
            {
                state = VideoDecoderState.Ready;
            }
        }
    }

    static Mat Shape(Mat bgr, Mat rgba, Mat shaped, VideoFrameShape wanted)
    {
        Cv2.CvtColor(bgr, rgba, bgr.Channels() == 4 ? ColorConversionCodes.BGRA2RGBA : ColorConversionCodes.BGR2RGBA);
        var current = rgba;
        if (wanted.Width > 0 && wanted.Height > 0 && (wanted.Width != rgba.Width || wanted.Height != rgba.Height))
        {
            Cv2.Resize(rgba, shaped, new OpenCvSharp.Size(wanted.Width, wanted.Height), 0, 0, InterpolationFlags.Area);
            current = shaped;
        }
        if (wanted.BottomRowFirst)
        {
            var flipped = current == shaped ? rgba : shaped;
            Cv2.Flip(current, flipped, FlipMode.X);
            current = flipped;
        }
        return current;
    }

    unsafe void Publish(Mat frame, VideoFrameShape wanted, long index)
    {
        var size = frame.Width * frame.Height * 4;
        var back = spare.Length == size ? spare : new byte[size];
        var source = frame.IsContinuous() ? frame : frame.Clone();
        try
        {
            new ReadOnlySpan<byte>((void*)source.Data, size).CopyTo(back);
        }
        finally
        {
            if (source != frame)
            {
                source.Dispose();
            }
        }
        lock (gate)
        {
            // The array replaced here is free either way: an untaken frame, or the one the main thread handed back.
            spare = ready;
            ready = back;
            readyShape = new VideoFrameShape(frame.Width, frame.Height, wanted.BottomRowFirst);
            readyIndex = index;
            hasNew = true;
        }
    }

    void Fail(string message)
    {
        Error = message;
        state = VideoDecoderState.Failed;
    }

    /// <summary>Asks the worker to end; it frees the decoder itself, so this never waits on a slow stream.</summary>
    public void Dispose()
    {
        cancelled = true;
        wake.Set();
    }
}
