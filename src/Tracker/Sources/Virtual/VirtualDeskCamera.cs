using System.Diagnostics;
using OpenCvSharp;
using Tintaria.Engine;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Sources.Virtual;

/// <summary>
/// The default camera source: renders a page picture lying on a desk as a phone camera would film it. The
/// camera either follows a scripted <see cref="DeskPath"/> (deterministic from its seed) or a view set by the
/// caller through <see cref="Drive"/>. Every frame carries its <see cref="FrameTruth"/>.
/// </summary>
/// <remarks>
/// The page is printed <see cref="PageGeometry.A4"/> wide (0.21 m) with the picture's own aspect, so an A4
/// portrait picture gives an A4 page. <see cref="Render"/> renders any frame of the path synchronously,
/// independent of the worker thread, which is what tests and benchmarks use.
/// </remarks>
public sealed class VirtualDeskCamera : CameraSource
{
    /// <summary>Field of view of the virtual phone camera across the picture's longer side, degrees.</summary>
    public const double FieldOfView = 64;

    readonly string? picturePath;
    readonly Mat? givenPicture;
    readonly int width;
    readonly int height;
    readonly int seed;
    readonly double fps;
    readonly object driveGate = new();
    DeskPath? path;
    DeskRenderer? renderer;
    DeskShot? driven;
    DeskShot? lastDriven;
    long start;

    /// <summary>A camera filming the picture at <paramref name="picturePath"/> (PNG or JPEG).</summary>
    public VirtualDeskCamera(string picturePath, int width = 1280, int height = 720, int seed = 1, DeskPath? path = null, double fps = 30)
        : this(null, picturePath, width, height, seed, path, fps)
    {
    }

    /// <summary>A camera filming an in-memory picture (BGR); the camera keeps its own copy.</summary>
    public VirtualDeskCamera(Mat picture, int width = 1280, int height = 720, int seed = 1, DeskPath? path = null, double fps = 30)
        : this(picture.Clone(), null, width, height, seed, path, fps)
    {
    }

    VirtualDeskCamera(Mat? picture, string? picturePath, int width, int height, int seed, DeskPath? path, double fps)
    {
        givenPicture = picture;
        this.picturePath = picturePath;
        this.width = width;
        this.height = height;
        this.seed = seed;
        this.path = path;
        this.fps = fps;
    }

    public override string Name => "virtual desk camera" + (picturePath is null ? "" : $" ({System.IO.Path.GetFileName(picturePath)})");

    /// <summary>The path being filmed; by default a <see cref="DeskScript"/> session from the seed.</summary>
    public DeskPath Path => path ??= new DeskScript { Fps = fps }.Generate(seed, (int)(fps * 60));

    /// <summary>Known before the camera starts: the virtual camera is ideal.</summary>
    public override CameraIntrinsics Intrinsics => EnsureRenderer().Intrinsics;

    /// <summary>The page as laid on the desk.</summary>
    public PageGeometry Page => EnsureRenderer().Page;

    /// <summary>Switches to caller-driven mode: from now on frames show <paramref name="shot"/> until the next call.</summary>
    public void Drive(DeskShot shot)
    {
        lock (driveGate)
        {
            driven = shot;
        }
    }

    /// <summary>Renders frame <paramref name="index"/> of the path (motion blur taken from the frame before).</summary>
    public CameraFrame Render(long index)
    {
        var r = EnsureRenderer();
        var (image, truth) = r.Render(index, Path[index], index > 0 ? Path[index - 1] : null);
        return new CameraFrame(image, index, Stopwatch.GetTimestamp(), truth);
    }

    protected override CameraIntrinsics Open()
    {
        EnsureRenderer();
        start = Stopwatch.GetTimestamp();
        return renderer!.Intrinsics;
    }

    protected override Mat? Capture(long index, out FrameTruth? truth)
    {
        Pace(start, index, fps);
        DeskShot? shot, previous;
        lock (driveGate)
        {
            shot = driven;
            previous = lastDriven ?? driven;
            lastDriven = driven;
        }
        var r = renderer!;
        (Mat image, FrameTruth t) = shot is null
            ? r.Render(index, Path[index], index > 0 ? Path[index - 1] : null)
            : r.Render(index, shot, previous);
        truth = t;
        return image;
    }

    protected override void Close()
    {
    }

    DeskRenderer EnsureRenderer()
    {
        if (renderer is not null)
        {
            return renderer;
        }
        var picture = givenPicture ?? LoadPicture(picturePath!);
        var page = PageGeometry.FromPicture(PageGeometry.A4.Width, picture.Width, picture.Height);
        renderer = new DeskRenderer(picture, page, CameraIntrinsics.FromFieldOfView(width, height, FieldOfView), seed);
        return renderer;
    }

    static Mat LoadPicture(string path)
    {
        var picture = File.Exists(path) ? Cv2.ImRead(path, ImreadModes.Color) : null;
        if (picture is null || picture.Empty())
        {
            picture?.Dispose();
            var message = $"Cannot open page picture '{path}' for the virtual desk camera: missing or not a readable image.";
            Log.Error(message);
            throw new CameraSourceException(message);
        }
        return picture;
    }

    /// <summary>Releases the renderer too; the camera cannot be started again afterwards.</summary>
    public void Release()
    {
        Stop();
        renderer?.Dispose();
        renderer = null;
        givenPicture?.Dispose();
    }
}
