/*
 * Opens the file and settles the frame rate in Open, then decodes one image per Capture, waiting
 * in Pace until it is due. Close frees the decoder, also when Open fails halfway.
 */
using System.Diagnostics;
using OpenCvSharp;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Sources;

/// <summary>A video file played at its own frame rate, starting over at its end.</summary>
public sealed class VideoFileSource(string path, double fieldOfView = CameraIntrinsics.DefaultWebcamFieldOfView, bool loop = true)
    : CameraSource
{
    VideoCapture? capture;
    double fps;
    long start;
    long paced;

    public override string Name => Path.GetFileName(path);

    protected override CameraIntrinsics Open()
    {
        if (!File.Exists(path))
        {
            throw new CameraSourceException($"Cannot open video '{path}': no such file.");
        }
        capture = new VideoCapture(path, VideoCaptureAPIs.ANY);
        if (!capture.IsOpened() || capture.FrameWidth <= 0)
        {
            Close();
            throw new CameraSourceException($"Cannot open video '{path}': not a video this build can decode.");
        }
        // Rates outside 1 to 240, both ends excluded, fall back to 30: a reported 25 is kept, 0
        // becomes 30.
        fps = capture.Fps is > 1 and < 240 ? capture.Fps : 30;
        start = Stopwatch.GetTimestamp();
        paced = 0;
        return CameraIntrinsics.FromFieldOfView(capture.FrameWidth, capture.FrameHeight, fieldOfView);
    }

    protected override Mat? Capture(long index, out FrameTruth? truth)
    {
        truth = null;
        // The count runs on when the video starts over, so the schedule has no jump there.
        Pace(start, paced++, fps);
        var image = new Mat();
        if (capture!.Read(image) && !image.Empty())
        {
            return image;
        }
        // A failed read counts as the end: rewind and read once more, and give null if that fails
        // too.
        if (loop && capture.Set(VideoCaptureProperties.PosFrames, 0) && capture.Read(image) && !image.Empty())
        {
            return image;
        }
        image.Dispose();
        return null;
    }

    protected override void Close()
    {
        capture?.Dispose();
        capture = null;
    }
}
