using System.Numerics;

namespace Tintaria.Host;

/// <summary>Scene-wide lighting: the ambient term, and the light used when no <see cref="Light"/> is enabled.</summary>
public static class RenderSettings
{
    public static Vector4 AmbientLight { get; set; } = new(0.35f, 0.35f, 0.38f, 1f);

    /// <summary>The direction the default light travels: from above, front and left.</summary>
    public static Vector3 DefaultLightDirection { get; set; } = Vector3.Normalize(new Vector3(0.4f, -1f, -0.6f));

    public static Vector4 DefaultLightColor { get; set; } = new(0.75f, 0.75f, 0.72f, 1f);
}
