namespace Tintaria.Host.UI;

public enum FillOrigin
{
    /// <summary>Left or bottom.</summary>
    Start,

    /// <summary>Right or top.</summary>
    End,
}
