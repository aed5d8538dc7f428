using Tintaria.Engine;
using Tintaria.Tracker;

namespace Lumo.Colouring;

/// <summary>
/// Puts the child's on-screen page on the virtual desk: the model viewer's virtual camera films whatever page
/// file the tracker settings name, so a coloured page brought to life goes through the same recognition and
/// capture as paper. A webcam ignores it and films the printed page as always. Back at the menus, the page the
/// command line gave (or none) is put back.
/// </summary>
public static class PageOnDesk
{
    static bool filming;
    static string? fromCommandLine;

    public static void Film(string colouredPage)
    {
        if (!filming)
        {
            fromCommandLine = TrackerSettings.PageFile;
            filming = true;
        }
        TrackerSettings.PageFile = colouredPage;
        Log.Info($"The virtual camera films the coloured page {colouredPage}");
    }

    public static void PutBack()
    {
        if (filming)
        {
            TrackerSettings.PageFile = fromCommandLine;
            filming = false;
        }
    }
}
