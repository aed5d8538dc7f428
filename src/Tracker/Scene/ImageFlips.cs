using Tintaria.Host;

namespace Tintaria.Tracker;

/// <summary>
/// How a phone's back camera lays its picture in the camera texture for each screen orientation, told as the
/// flips that turn a position in the view into a texture coordinate: mirror u, then mirror v, then exchange u and
/// v. The background plane and the region capture both read the texture through these flips; each of them is its
/// own inverse.
/// </summary>
public readonly record struct ImageFlips(bool FlipX, bool FlipY, bool Rotate90)
{
    public static ImageFlips None => default;

    /// <summary>The flips of <paramref name="orientation"/>; null for an orientation that has none (unknown).</summary>
    public static ImageFlips? For(ScreenOrientation orientation) => orientation switch
    {
        ScreenOrientation.Portrait => new ImageFlips(true, true, true),
        ScreenOrientation.PortraitUpsideDown => new ImageFlips(false, false, true),
        ScreenOrientation.LandscapeLeft => new ImageFlips(false, true, false),
        ScreenOrientation.LandscapeRight => new ImageFlips(true, false, false),
        _ => null,
    };

    /// <summary>The texture coordinate of view position (u, v).</summary>
    public System.Numerics.Vector2 Apply(float u, float v)
    {
        if (FlipX)
        {
            u = 1 - u;
        }
        if (FlipY)
        {
            v = 1 - v;
        }
        return Rotate90 ? new(v, u) : new(u, v);
    }
}
