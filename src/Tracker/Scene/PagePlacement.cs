using System.Numerics;
using Tintaria.Engine;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker;

/// <summary>
/// Keeps the page fixed and moves the camera: the camera's pose in a page's space, placed relative to that
/// page's scene object, gives the AR camera's placement in the scene; any other page seen in the same frame is
/// placed where the camera sees it. Scale is ignored: one page unit is one scene unit.
/// </summary>
public static class PagePlacement
{
    /// <summary>The camera's placement in page space as a matrix (camera local → page).</summary>
    public static Matrix4x4 CameraInPage(CameraPose pose) =>
        Matrix4x4.CreateFromQuaternion(pose.Rotation) * Matrix4x4.CreateTranslation(pose.Position);

    /// <summary>A transform's placement in the world without its scale.</summary>
    public static Matrix4x4 Placement(Transform t) =>
        Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    /// <summary>Puts <paramref name="camera"/> where <paramref name="pose"/> says it is relative to <paramref name="page"/>.</summary>
    public static void PlaceCamera(Transform camera, Transform page, CameraPose pose) =>
        Apply(camera, CameraInPage(pose) * Placement(page));

    /// <summary>Puts <paramref name="page"/> where a camera at <paramref name="camera"/> with <paramref name="pose"/> sees it.</summary>
    public static void PlacePage(Transform page, Transform camera, CameraPose pose)
    {
        if (Matrix4x4.Invert(CameraInPage(pose), out var pageInCamera))
        {
            Apply(page, pageInCamera * Placement(camera));
        }
    }

    static void Apply(Transform t, Matrix4x4 world)
    {
        if (Matrix4x4.Decompose(world, out _, out var rotation, out var position))
        {
            t.Position = position;
            t.Rotation = Quaternion.Normalize(rotation);
        }
    }
}
