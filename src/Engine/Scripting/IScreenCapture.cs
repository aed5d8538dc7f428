namespace Tintaria.Engine;

/// <summary>Saves what the window shows as a PNG file (the host provides it).</summary>
public interface IScreenCapture
{
    void SaveScreenshot(string path);
}
