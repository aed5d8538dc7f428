namespace Tintaria.Host;

/// <summary>The form decoded frames are wanted in: a size (0 × 0 for the video's own) and whether rows run
/// bottom first, as render textures store them.</summary>
readonly record struct VideoFrameShape(int Width, int Height, bool BottomRowFirst);
