using System.Globalization;
using Tintaria.Engine;

namespace Lumo.Shell;

/// <summary>The window's size at the end of a run, kept in "window.txt" in the data folder as WIDTHxHEIGHT, so the
/// next run opens the window as the user left it.</summary>
public static class WindowSize
{
    public const string FileName = "window.txt";

    /// <summary>The smallest side a remembered size may have (as for --size).</summary>
    const int Smallest = 100;

    public static (int Width, int Height)? Load(string folder)
    {
        try
        {
            var parts = File.ReadAllText(Path.Combine(folder, FileName)).Trim().Split('x');
            return parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h)
                && w >= Smallest && h >= Smallest ? (w, h) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static void Save(string folder, int width, int height)
    {
        if (width < Smallest || height < Smallest)
        {
            return;
        }
        try
        {
            File.WriteAllText(Path.Combine(folder, FileName), string.Create(CultureInfo.InvariantCulture, $"{width}x{height}\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window size was not kept for the next run: {e.Message}");
        }
    }
}
