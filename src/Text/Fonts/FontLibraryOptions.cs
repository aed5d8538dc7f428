namespace Tintaria.Text;

/// <summary>Where <see cref="FontLibrary"/> looks for faces. Families are found through the system's font
/// manager (fontconfig on Linux); the files are only a last resort when it knows none of the families.</summary>
public sealed record FontLibraryOptions
{
    public IReadOnlyList<string> LatinFamilies { get; init; } = ["Noto Sans", "DejaVu Sans", "Liberation Sans"];

    public IReadOnlyList<string> GujaratiFamilies { get; init; } =
        ["Noto Sans Gujarati", "Noto Sans Gujarati UI", "Lohit Gujarati", "Noto Serif Gujarati"];

    public IReadOnlyList<string> LastResortFiles { get; init; } =
    [
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansGujarati-Regular.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    /// <summary>Ask the font manager for any installed face that has a character none of the above has.</summary>
    public bool UseSystemFallback { get; init; } = true;
}
