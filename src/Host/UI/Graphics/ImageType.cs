namespace Tintaria.Host.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>The sprite's nine-slice borders keep their size; edges and middle stretch.</summary>
    Sliced,
}
