using System.Numerics;
using OpenCvSharp;

namespace Tintaria.Tracker.Geometry;

/// <summary>
/// Where the camera is in page space. The page lies in the x-z plane at the origin with y up, its printed top
/// edge towards -z and its left edge towards -x, measured in the dataset's units (see <see cref="PageGeometry"/>).
/// The camera's own axes follow the usual 3D-engine convention: it looks along its local -z with local +y up.
/// Internally the pose is kept as OpenCV's page-to-camera rotation and translation (camera x right, y down,
/// z forward), which is what projection and PnP work with.
/// </summary>
public sealed class CameraPose
{
    readonly double[] rotation; // row-major 3x3, page → OpenCV camera
    readonly double[] translation;

    CameraPose(double[] rotation, double[] translation)
    {
        this.rotation = rotation;
        this.translation = translation;
    }

    /// <summary>From OpenCV's Rodrigues rotation vector and translation (page → camera), as solvePnP gives them.</summary>
    public static CameraPose FromOpenCv(double[] rvec, double[] tvec)
    {
        Cv2.Rodrigues(rvec, out double[,] m, out _);
        return new CameraPose([m[0, 0], m[0, 1], m[0, 2], m[1, 0], m[1, 1], m[1, 2], m[2, 0], m[2, 1], m[2, 2]], tvec.ToArray());
    }

    /// <summary>A camera at <paramref name="eye"/> looking at <paramref name="target"/>, with <paramref name="up"/> as its rough up direction.</summary>
    public static CameraPose LookAt(Vector3 eye, Vector3 target, Vector3 up)
    {
        var forward = Vector3.Normalize(target - eye);
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        var down = Vector3.Cross(forward, right);
        // Rows of the page→camera rotation are the camera's OpenCV axes expressed in page space.
        double[] r =
        [
            right.X, right.Y, right.Z,
            down.X, down.Y, down.Z,
            forward.X, forward.Y, forward.Z,
        ];
        var t = new double[3];
        for (var i = 0; i < 3; i++)
        {
            t[i] = -(r[3 * i] * eye.X + r[3 * i + 1] * eye.Y + r[3 * i + 2] * eye.Z);
        }
        return new CameraPose(r, t);
    }

    /// <summary>Camera position in page space.</summary>
    public Vector3 Position => new(
        (float)-(rotation[0] * translation[0] + rotation[3] * translation[1] + rotation[6] * translation[2]),
        (float)-(rotation[1] * translation[0] + rotation[4] * translation[1] + rotation[7] * translation[2]),
        (float)-(rotation[2] * translation[0] + rotation[5] * translation[1] + rotation[8] * translation[2]));

    /// <summary>The camera's right axis in page space.</summary>
    public Vector3 Right => new((float)rotation[0], (float)rotation[1], (float)rotation[2]);

    /// <summary>The camera's up axis in page space.</summary>
    public Vector3 Up => new((float)-rotation[3], (float)-rotation[4], (float)-rotation[5]);

    /// <summary>The direction the camera looks in, in page space.</summary>
    public Vector3 Forward => new((float)rotation[6], (float)rotation[7], (float)rotation[8]);

    /// <summary>The camera's orientation in page space (local -z forward, local +y up).</summary>
    public Quaternion Rotation
    {
        get
        {
            var right = Right;
            var up = Up;
            var back = -Forward;
            var m = new Matrix4x4(
                right.X, right.Y, right.Z, 0,
                up.X, up.Y, up.Z, 0,
                back.X, back.Y, back.Z, 0,
                0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }
    }

    /// <summary>OpenCV's page→camera rotation as a Rodrigues vector.</summary>
    public double[] RotationVector
    {
        get
        {
            var r = rotation;
            Cv2.Rodrigues(new double[,] { { r[0], r[1], r[2] }, { r[3], r[4], r[5] }, { r[6], r[7], r[8] } }, out double[] vector, out _);
            return vector;
        }
    }

    /// <summary>OpenCV's page→camera translation.</summary>
    public double[] TranslationVector => translation.ToArray();

    /// <summary>A page-space point in OpenCV camera coordinates.</summary>
    public Point3d ToCamera(Point3d p) => new(
        rotation[0] * p.X + rotation[1] * p.Y + rotation[2] * p.Z + translation[0],
        rotation[3] * p.X + rotation[4] * p.Y + rotation[5] * p.Z + translation[1],
        rotation[6] * p.X + rotation[7] * p.Y + rotation[8] * p.Z + translation[2]);

    /// <summary>The 3x3 homography mapping page-plane points (x, z) to image pixels.</summary>
    public Homography PlaneHomography(CameraIntrinsics k)
    {
        // Columns of [r1 r3 t] (page x and z axes plus translation), premultiplied by the camera matrix.
        var h = new double[3, 3];
        for (var row = 0; row < 3; row++)
        {
            var a = rotation[3 * row];
            var b = rotation[3 * row + 2];
            var c = translation[row];
            h[row, 0] = a;
            h[row, 1] = b;
            h[row, 2] = c;
        }
        var result = new double[3, 3];
        for (var col = 0; col < 3; col++)
        {
            result[0, col] = k.Fx * h[0, col] + k.Cx * h[2, col];
            result[1, col] = k.Fy * h[1, col] + k.Cy * h[2, col];
            result[2, col] = h[2, col];
        }
        return Homography.FromArray(result);
    }

    public override string ToString() =>
        FormattableString.Invariant($"pos ({Position.X:0.###}, {Position.Y:0.###}, {Position.Z:0.###}) fwd ({Forward.X:0.##}, {Forward.Y:0.##}, {Forward.Z:0.##})");
}
