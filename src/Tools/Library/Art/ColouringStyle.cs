namespace Tintaria.Tools.Library.Art;

/// <summary>How a sample page was coloured in.</summary>
public enum ColouringStyle
{
    /// <summary>Not coloured: the printed page.</summary>
    Blank,

    /// <summary>Wax crayon: hatched strokes over a light wash, with specks of paper showing through.</summary>
    Crayon,

    /// <summary>Felt-tip pens: saturated, flat colour with faint overlap streaks.</summary>
    FeltTip,
}
