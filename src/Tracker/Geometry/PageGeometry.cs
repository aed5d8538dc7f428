using OpenCvSharp;

namespace Tintaria.Tracker.Geometry;

/// <summary>
/// A page's placement in page space: centred at the origin in the x-z plane, y up, printed top edge towards -z.
/// One unit is one unit of the printed width as the dataset states it (metres for the built-in datasets).
/// </summary>
public sealed record PageGeometry(double Width, double Height)
{
    /// <summary>A4 portrait, in metres.</summary>
    public static PageGeometry A4 { get; } = new(0.210, 0.297);

    /// <summary>A page of the given printed width whose height follows the picture's aspect.</summary>
    public static PageGeometry FromPicture(double printedWidth, int pictureWidth, int pictureHeight) =>
        new(printedWidth, printedWidth * pictureHeight / pictureWidth);

    /// <summary>The four corners in page space: top-left, top-right, bottom-right, bottom-left as printed.</summary>
    public Point3d[] Corners =>
    [
        new(-Width / 2, 0, -Height / 2),
        new(Width / 2, 0, -Height / 2),
        new(Width / 2, 0, Height / 2),
        new(-Width / 2, 0, Height / 2),
    ];

    /// <summary>Page-space point of a normalised page position (0,0 top-left edge, 1,1 bottom-right edge).</summary>
    public Point3d At(double u, double v) => new((u - 0.5) * Width, 0, (v - 0.5) * Height);

    /// <summary>
    /// The camera pose that sees this page's corners at <paramref name="imageCorners"/> (TL, TR, BR, BL),
    /// or null when no sound pose exists.
    /// </summary>
    public CameraPose? SolvePose(IReadOnlyList<Point2f> imageCorners, CameraIntrinsics intrinsics)
    {
        var objectPoints = Corners.Select(c => new Point3f((float)c.X, (float)c.Y, (float)c.Z)).ToArray();
        try
        {
            var rvec = new double[3];
            var tvec = new double[3];
            Cv2.SolvePnP(objectPoints, imageCorners, intrinsics.Matrix, intrinsics.Distortion,
                ref rvec, ref tvec, false, SolvePnPMethod.IPPE);
            var pose = CameraPose.FromOpenCv(rvec, tvec);
            // The page is seen from above; the mirrored solution below it is no pose at all.
            return pose.Position.Y > 0 && double.IsFinite(tvec[2]) ? pose : null;
        }
        catch (OpenCVException)
        {
            return null;
        }
    }

    /// <summary>Projects page-space points into the image (no distortion).</summary>
    public static Point2f[] Project(IEnumerable<Point3d> points, CameraPose pose, CameraIntrinsics k) =>
        points.Select(p =>
        {
            var c = pose.ToCamera(p);
            var z = Math.Max(c.Z, 1e-6);
            return new Point2f((float)(k.Fx * c.X / z + k.Cx), (float)(k.Fy * c.Y / z + k.Cy));
        }).ToArray();
}
