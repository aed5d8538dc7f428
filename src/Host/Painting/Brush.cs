namespace Tintaria.Host.Painting;

public enum BrushKind
{
    Crayon,
    FeltTip,
    Eraser,
}

public enum BrushSize
{
    Small,
    Medium,
    Large,
}

/// <summary>A brush: what it lays down and how wide, in page pixels.</summary>
public readonly record struct Brush(BrushKind Kind, BrushSize Size)
{
    /// <summary>Radius in page pixels: a fine tip, a child's crayon, a broad stroke (pages are ~1240 pixels across).</summary>
    public float Radius => Size switch
    {
        BrushSize.Small => 7f,
        BrushSize.Medium => 16f,
        _ => 32f,
    };

    /// <summary>Reads "crayon", "felt" or "eraser", optionally with ":small", ":medium" or ":large".</summary>
    public static bool TryParse(string text, out Brush brush)
    {
        brush = default;
        var parts = text.ToLowerInvariant().Split(':');
        if (parts.Length > 2)
        {
            return false;
        }
        BrushKind? kind = parts[0] switch
        {
            "crayon" => BrushKind.Crayon,
            "felt" or "felt-tip" => BrushKind.FeltTip,
            "eraser" => BrushKind.Eraser,
            _ => null,
        };
        BrushSize? size = parts.Length == 1 ? BrushSize.Medium : parts[1] switch
        {
            "small" => BrushSize.Small,
            "medium" => BrushSize.Medium,
            "large" => BrushSize.Large,
            _ => null,
        };
        if (kind is null || size is null)
        {
            return false;
        }
        brush = new Brush(kind.Value, size.Value);
        return true;
    }
}
