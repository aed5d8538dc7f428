namespace Tintaria.Tracker.Sources;

/// <summary>A camera source could not be opened or failed while running.</summary>
public sealed class CameraSourceException(string message, Exception? inner = null) : Exception(message, inner);
