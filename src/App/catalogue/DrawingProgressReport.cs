using System.Globalization;
using Tintaria.Engine;

namespace Lumo.Catalogue;

/// <summary>
/// One drawing download's progress reports: each frame's text and percentage go to the handler, which is dropped
/// for the rest of the download once it has been given more than 98.5.
/// </summary>
public sealed class DrawingProgressReport(Action<string, float>? callFront)
{
    /// <summary>Reports one frame of a download whose own progress is <paramref name="progress"/> (0 to 1).</summary>
    public void Step(float progress)
    {
        var p = DownloadProgress.Drawing(progress);
        var text = string.Format(CultureInfo.InvariantCulture, "Downloading... {0}%", DownloadProgress.Whole(p));
        Log.Info(p.ToString(CultureInfo.InvariantCulture) + "..." + text);
        callFront?.Invoke(CatalogueTexts.Format("downloading", "Downloading... {0}%", DownloadProgress.Whole(p)), p);
        if (p > 98.5f)
        {
            callFront = null;
            Log.Info(".......NULL........");
        }
    }
}
