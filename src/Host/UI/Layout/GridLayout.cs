using System.Numerics;

namespace Tintaria.Host.UI;

/// <summary>Children in equal cells, row by row from the top left. With <see cref="Columns"/> 0 as many columns
/// as fit the width. <see cref="LayoutGroup.FitContent"/> sets its height to the rows.</summary>
public sealed class GridLayout : LayoutGroup
{
    Vector2 cellSize = new(200, 200);
    Vector2 spacing = new(20, 20);
    int columns;

    public Vector2 CellSize { get => cellSize; set => cellSize = Vector2.Max(value, Vector2.Zero); }

    public Vector2 Spacing { get => spacing; set => spacing = value; }

    /// <summary>Cells per row; 0 for as many as fit.</summary>
    public int Columns { get => columns; set => columns = Math.Max(0, value); }

    protected override Vector2 FlowAxis => Vector2.UnitY;

    /// <summary>The number of columns for a width of <paramref name="width"/> canvas units.</summary>
    public int ColumnsFor(float width)
    {
        if (columns > 0)
        {
            return columns;
        }
        var step = cellSize.X + spacing.X;
        return step <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X) / step));
    }

    protected override Vector2 Place(IReadOnlyList<RectTransform> children, Vector2 size)
    {
        var count = ColumnsFor(size.X);
        var rows = (children.Count + count - 1) / count;
        var gridWidth = count * cellSize.X + (count - 1) * spacing.X;
        var left = Padding.Left + Share * (size.X - Padding.Horizontal - gridWidth);
        for (var i = 0; i < children.Count; i++)
        {
            var column = i % count;
            var row = i / count;
            Put(children[i], left + column * (cellSize.X + spacing.X), Padding.Top + row * (cellSize.Y + spacing.Y), cellSize);
        }
        var height = rows == 0 ? 0 : rows * cellSize.Y + (rows - 1) * spacing.Y;
        return new Vector2(gridWidth + Padding.Horizontal, height + Padding.Vertical);
    }
}
