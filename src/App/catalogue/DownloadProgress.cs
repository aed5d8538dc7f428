using System.Globalization;

namespace Lumo.Catalogue;

/// <summary>
/// The progress arithmetic of the two downloads. A download's own progress reaches 0.9 when its body has
/// arrived, so both scale by 0.9 first.
/// </summary>
public static class DownloadProgress
{
    /// <summary>The catalogue's share done, 0 to 1: the progress divided by 0.9 and clamped.</summary>
    public static float Catalogue(float progress) => Math.Clamp(progress / 0.9f, 0f, 1f);

    /// <summary>A drawing's percentage: the catalogue's share times 100, modulo 99 (so a full 100 reads 1).</summary>
    public static float Drawing(float progress) => Catalogue(progress) * 100f % 99f;

    /// <summary>A percentage written with no decimals, rounded half away from zero.</summary>
    public static string Whole(float percent) =>
        Math.Round((double)percent, MidpointRounding.AwayFromZero).ToString(CultureInfo.InvariantCulture);
}
