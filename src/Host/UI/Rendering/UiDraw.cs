using System.Numerics;
using Raylib_cs;

namespace Tintaria.Host.UI;

/// <summary>Drawing primitives of the UI, in window pixels.</summary>
public static class UiDraw
{
    /// <summary>A filled rectangle with corners of <paramref name="radius"/> pixels (0 for square ones).</summary>
    public static void Shape(Rectangle r, float radius, Color color)
    {
        if (UiRects.IsEmpty(r) || color.A == 0)
        {
            return;
        }
        if (radius <= 0)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }
        // Segments 0: raylib picks enough for a smooth corner of this size.
        Raylib.DrawRectangleRounded(r, Roundness(r, radius), 0, color);
    }

    /// <summary>A border <paramref name="thickness"/> pixels wide inside the rectangle's edge.</summary>
    public static void Outline(Rectangle r, float radius, float thickness, Color color)
    {
        if (UiRects.IsEmpty(r) || color.A == 0 || thickness <= 0)
        {
            return;
        }
        var inner = new Rectangle(r.X + thickness / 2, r.Y + thickness / 2, r.Width - thickness, r.Height - thickness);
        if (UiRects.IsEmpty(inner))
        {
            return;
        }
        Raylib.DrawRectangleRoundedLinesEx(inner, radius <= 0 ? 0 : Roundness(inner, Math.Max(0, radius - thickness / 2)), 0, thickness, color);
    }

    /// <summary>Part of a texture (pixels from its visual top left) stretched over <paramref name="destination"/>.</summary>
    public static void Texture(Texture texture, Rectangle source, Rectangle destination, Color tint)
    {
        if (UiRects.IsEmpty(destination) || UiRects.IsEmpty(source) || tint.A == 0 || texture.IsDestroyed)
        {
            return;
        }
        if (texture.FlippedVertically)
        {
            // Rows are stored bottom first: take the mirrored band and draw it flipped back.
            source = new Rectangle(source.X, texture.Height - source.Y - source.Height, source.Width, -source.Height);
        }
        Raylib.DrawTexturePro(texture.Device, source, destination, Vector2.Zero, 0, tint);
    }

    /// <summary>
    /// A texture region cut into nine: the corners keep their size (border pixels × <paramref name="borderScale"/>),
    /// the edges stretch along one axis and the middle along both.
    /// </summary>
    public static void NineSlice(Texture texture, Rectangle source, Vector4 border, Rectangle destination, float borderScale, Color tint)
    {
        // Border: left, bottom, right, top. Shrink the corners when the destination is smaller than they are.
        var left = border.X * borderScale;
        var right = border.Z * borderScale;
        var top = border.W * borderScale;
        var bottom = border.Y * borderScale;
        var fitX = left + right > destination.Width && left + right > 0 ? destination.Width / (left + right) : 1f;
        var fitY = top + bottom > destination.Height && top + bottom > 0 ? destination.Height / (top + bottom) : 1f;
        left *= fitX;
        right *= fitX;
        top *= fitY;
        bottom *= fitY;
        float[] sx = [source.X, source.X + border.X, source.X + source.Width - border.Z, source.X + source.Width];
        float[] sy = [source.Y, source.Y + border.W, source.Y + source.Height - border.Y, source.Y + source.Height];
        float[] dx = [destination.X, destination.X + left, destination.X + destination.Width - right, destination.X + destination.Width];
        float[] dy = [destination.Y, destination.Y + top, destination.Y + destination.Height - bottom, destination.Y + destination.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                Texture(texture,
                    new Rectangle(sx[column], sy[row], sx[column + 1] - sx[column], sy[row + 1] - sy[row]),
                    new Rectangle(dx[column], dy[row], dx[column + 1] - dx[column], dy[row + 1] - dy[row]),
                    tint);
            }
        }
    }

    public static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>The colour with its alpha replaced by <paramref name="alpha"/> (0..1).</summary>
    public static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255));

    /// <summary>The largest rectangle of the given aspect ratio (width / height) centred in <paramref name="r"/>.</summary>
    public static Rectangle Fit(Rectangle r, float aspect)
    {
        if (aspect <= 0 || UiRects.IsEmpty(r))
        {
            return r;
        }
        if (r.Width / r.Height > aspect)
        {
            var width = r.Height * aspect;
            return new Rectangle(r.X + (r.Width - width) / 2, r.Y, width, r.Height);
        }
        var height = r.Width / aspect;
        return new Rectangle(r.X, r.Y + (r.Height - height) / 2, r.Width, height);
    }

    // Raylib's roundness is the corner radius as a share of half the shorter side.
    static float Roundness(Rectangle r, float radius) => Math.Clamp(2 * radius / Math.Min(r.Width, r.Height), 0f, 1f);
}
