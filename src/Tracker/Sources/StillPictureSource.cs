/*
 * Decodes the picture once in Open, then serves each Capture a clone of it, timed by Pace from the
 * frame index and the start timestamp; Close frees the picture.
 */
using System.Diagnostics;
using OpenCvSharp;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Sources;

/// <summary>One picture (PNG, JPEG…) delivered over and over at a fixed rate, like a camera that never moves.</summary>
public sealed class StillPictureSource(string path, double fps = 30, double fieldOfView = CameraIntrinsics.DefaultWebcamFieldOfView)
    : CameraSource
{
    Mat? picture;
    long start;

    public override string Name => Path.GetFileName(path);

    protected override CameraIntrinsics Open()
    {
        // ImRead reports an undecodable file with an empty Mat instead of an exception, so a
        // missing file (null) and an empty result both have to be checked.
        picture = File.Exists(path) ? Cv2.ImRead(path, ImreadModes.Color) : null;
        if (picture is null || picture.Empty())
        {
            picture?.Dispose();
            picture = null;
            throw new CameraSourceException($"Cannot open picture '{path}': missing or not a readable image.");
        }
        start = Stopwatch.GetTimestamp();
        return CameraIntrinsics.FromFieldOfView(picture.Width, picture.Height, fieldOfView);
    }

    protected override Mat? Capture(long index, out FrameTruth? truth)
    {
        truth = null;
        Pace(start, index, fps);
        // The copy keeps the cached picture intact when a delivered frame is changed or disposed.
        return picture!.Clone();
    }

    protected override void Close()
    {
        picture?.Dispose();
        picture = null;
    }
}
