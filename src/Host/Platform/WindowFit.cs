namespace Tintaria.Host;

/// <summary>
/// The window size the host opens for a requested size: as asked when it fits the screen, otherwise scaled down
/// to fit, keeping its shape (a window larger than the screen cannot be shown whole, and X refuses absurd sizes).
/// </summary>
public static class WindowFit
{
    public static (int Width, int Height) Fit(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight))
        {
            return (width, height);
        }
        var scale = Math.Min((double)screenWidth / width, (double)screenHeight / height);
        return (Math.Clamp((int)Math.Round(width * scale), 1, screenWidth), Math.Clamp((int)Math.Round(height * scale), 1, screenHeight));
    }
}
