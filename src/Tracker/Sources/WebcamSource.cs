using OpenCvSharp;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Sources;

/// <summary>
/// A V4L2 camera by device index. The driver buffer is set to one frame so that what we read is the newest
/// image, not one queued seconds ago. Without a calibration file the intrinsics assume
/// <see cref="CameraIntrinsics.DefaultWebcamFieldOfView"/>.
/// </summary>
public sealed class WebcamSource(int deviceIndex, int requestedWidth = 1280, int requestedHeight = 720, string? calibrationFile = null)
    : CameraSource, IFocusControl
{
    VideoCapture? capture;

    public override string Name => $"webcam {deviceIndex}";

    protected override CameraIntrinsics Open()
    {
        capture = new VideoCapture(deviceIndex, VideoCaptureAPIs.V4L2);
        if (!capture.IsOpened())
        {
            capture.Dispose();
            capture = null;
            throw new CameraSourceException($"Cannot open webcam {deviceIndex}: no such V4L2 device, or it is busy.");
        }
        capture.Set(VideoCaptureProperties.BufferSize, 1);
        capture.Set(VideoCaptureProperties.FrameWidth, requestedWidth);
        capture.Set(VideoCaptureProperties.FrameHeight, requestedHeight);
        var width = (int)capture.Get(VideoCaptureProperties.FrameWidth);
        var height = (int)capture.Get(VideoCaptureProperties.FrameHeight);
        if (width <= 0 || height <= 0)
        {
            Close();
            throw new CameraSourceException($"Webcam {deviceIndex} reports no image size.");
        }
        return CameraIntrinsics.LoadOrDefault(calibrationFile, width, height);
    }

    protected override Mat? Capture(long index, out FrameTruth? truth)
    {
        truth = null;
        var image = new Mat();
        return capture!.Read(image) ? image : Discard(image);
    }

    static Mat? Discard(Mat image)
    {
        image.Dispose();
        return null;
    }

    protected override void Close()
    {
        capture?.Release();
        capture?.Dispose();
        capture = null;
    }

    /// <summary>Continuous autofocus through the driver's autofocus switch; fixed modes switch it off.</summary>
    public bool TrySetFocusMode(FocusMode mode)
    {
        if (capture is not { IsDisposed: false } device || !device.IsOpened())
        {
            return false;
        }
        var autofocus = mode == FocusMode.ContinuousAuto;
        return device.Set(VideoCaptureProperties.AutoFocus, autofocus ? 1 : 0);
    }
}
