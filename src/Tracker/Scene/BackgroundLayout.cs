using System.Numerics;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker;

/// <summary>
/// How the camera image fills a view (aspect-fill): the image is scaled until it covers the whole view and is
/// centred on the camera's optical axis, so the view shows its middle part; the AR camera gets the field of view
/// that makes virtual objects line up with the image.
/// </summary>
/// <param name="FieldOfView">The AR camera's vertical field of view, degrees.</param>
/// <param name="PlaneSize">Width and height of the background plane at <paramref name="Distance"/>.</param>
/// <param name="PlaneOffset">Centre of the plane off the view axis (non-zero for an off-centre principal point).</param>
/// <param name="Distance">How far in front of the camera the plane stands.</param>
public readonly record struct BackgroundLayout(float FieldOfView, Vector2 PlaneSize, Vector2 PlaneOffset, float Distance)
{
    /// <summary>The layout for a camera model <paramref name="k"/> shown in a view of <paramref name="viewAspect"/> (width over height).</summary>
    public static BackgroundLayout For(CameraIntrinsics k, float viewAspect, float distance)
    {
        // Half extents of the image as tangents of the angles from the optical axis.
        var halfWidth = k.Width / 2.0 / k.Fx;
        var halfHeight = k.Height / 2.0 / k.Fy;
        var aspect = viewAspect > 0 ? viewAspect : 1;
        // A view wider than the image shows its full width and crops top and bottom; a narrower one the reverse.
        var viewHalfHeight = halfWidth / halfHeight >= aspect ? halfHeight : halfWidth / aspect;
        var fov = (float)(2 * Math.Atan(viewHalfHeight) * 180 / Math.PI);
        var size = new Vector2((float)(2 * halfWidth * distance), (float)(2 * halfHeight * distance));
        // The image centre lies off the optical axis by its principal point's offset, image y pointing down.
        var offset = new Vector2(
            (float)(((k.Width - 1) / 2.0 - k.Cx) / k.Fx * distance),
            (float)(-((k.Height - 1) / 2.0 - k.Cy) / k.Fy * distance));
        return new BackgroundLayout(fov, size, offset, distance);
    }
}
