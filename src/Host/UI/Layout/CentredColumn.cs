using System.Numerics;

namespace Tintaria.Host.UI;

/// <summary>
/// Gives every child the full height and at most <see cref="MaxWidth"/> of the width, centred: a screen designed as a
/// column keeps its shape in a wide window instead of stretching across it.
/// </summary>
public sealed class CentredColumn : LayoutGroup
{
    float maxWidth = 1080;

    public float MaxWidth { get => maxWidth; set => maxWidth = Math.Max(1, value); }

    protected override Vector2 FlowAxis => Vector2.UnitX;

    protected override Vector2 Place(IReadOnlyList<RectTransform> children, Vector2 size)
    {
        var width = MathF.Min(size.X, maxWidth);
        foreach (var child in children)
        {
            Put(child, (size.X - width) / 2, 0, new Vector2(width, size.Y));
        }
        return size;
    }
}
