using System.Numerics;

namespace Tintaria.Host;

/// <summary>What every draw of one camera's pass shares: its matrices, its axes and the light.</summary>
public readonly struct DrawContext
{
    internal DrawContext(Camera camera, Vector3 lightDirection, Vector4 lightColor)
    {
        Camera = camera;
        var view = camera.WorldToCamera;
        ViewProjection = view * camera.ProjectionMatrix;
        var toWorld = camera.CameraToWorld;
        Position = toWorld.Translation;
        Right = Vector3.Normalize(new Vector3(toWorld.M11, toWorld.M12, toWorld.M13));
        Up = Vector3.Normalize(new Vector3(toWorld.M21, toWorld.M22, toWorld.M23));
        ViewDirection = -Vector3.Normalize(new Vector3(toWorld.M31, toWorld.M32, toWorld.M33));
        LightDirection = lightDirection;
        LightColor = lightColor;
    }

    public Camera Camera { get; }

    public Matrix4x4 ViewProjection { get; }

    public Vector3 Position { get; }

    /// <summary>The camera's right and up in world space (billboards face the camera with these).</summary>
    public Vector3 Right { get; }

    public Vector3 Up { get; }

    public Vector3 ViewDirection { get; }

    public Vector3 LightDirection { get; }

    public Vector4 LightColor { get; }

    /// <summary>Distance of a world point in front of the camera, for sorting transparent draws.</summary>
    public float DepthOf(Vector3 world) => Vector3.Dot(world - Position, ViewDirection);
}
