using System.Numerics;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Sources.Virtual;

/// <summary>
/// A camera placement over the desk, in terms that are easy to script: which point of the page the camera aims
/// at, from how steep an angle, turned how far, and how much of the frame the page's area would fill.
/// </summary>
/// <param name="AimU">Aimed point across the page, 0 left edge, 1 right edge; beyond that the page slides out of view.</param>
/// <param name="AimV">Aimed point down the page, 0 top edge, 1 bottom edge.</param>
/// <param name="Tilt">Angle between the view direction and the page's normal, degrees.</param>
/// <param name="Azimuth">Direction the camera leans towards, degrees around the page normal.</param>
/// <param name="Roll">Rotation of the image around the view direction, degrees.</param>
/// <param name="Scale">Projected page area over frame area, before clipping to the frame.</param>
public sealed record DeskView(double AimU, double AimV, double Tilt, double Azimuth, double Roll, double Scale)
{
    public static DeskView Centred(double scale) => new(0.5, 0.5, 0, 0, 0, scale);

    /// <summary>The camera pose that realises this view of <paramref name="page"/> through <paramref name="k"/>.</summary>
    public CameraPose ToPose(PageGeometry page, CameraIntrinsics k)
    {
        var tilt = Tilt * Math.PI / 180;
        var azimuth = Azimuth * Math.PI / 180;
        var area = page.Width * page.Height * Math.Cos(tilt);
        var distance = Math.Sqrt(k.Fx * k.Fy * area / (Math.Max(Scale, 1e-4) * k.Width * k.Height));
        var aim = page.At(AimU, AimV);
        var target = new Vector3((float)aim.X, 0, (float)aim.Z);
        var towardsEye = new Vector3(
            (float)(Math.Sin(tilt) * Math.Cos(azimuth)),
            (float)Math.Cos(tilt),
            (float)(Math.Sin(tilt) * Math.Sin(azimuth)));
        var eye = target + towardsEye * (float)distance;
        // Printed top (-z) at the top of the image, then rolled around the view direction.
        var forward = -towardsEye;
        var up = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(forward, (float)(Roll * Math.PI / 180)));
        if (Math.Abs(Vector3.Dot(Vector3.Normalize(up), forward)) > 0.99f)
        {
            up = Vector3.UnitX;
        }
        return CameraPose.LookAt(eye, target, up);
    }

    /// <summary>Linear blend towards <paramref name="other"/> (t from 0 to 1).</summary>
    public DeskView Lerp(DeskView other, double t) => new(
        Mix(AimU, other.AimU, t), Mix(AimV, other.AimV, t), Mix(Tilt, other.Tilt, t),
        Mix(Azimuth, other.Azimuth, t), Mix(Roll, other.Roll, t), Math.Exp(Mix(Math.Log(Scale), Math.Log(other.Scale), t)));

    static double Mix(double a, double b, double t) => a + (b - a) * t;
}
