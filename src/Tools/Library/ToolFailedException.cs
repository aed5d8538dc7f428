namespace Tintaria.Tools.Library;

/// <summary>An outside program the tool relies on (ffmpeg) is missing or failed.</summary>
public sealed class ToolFailedException(string message) : Exception(message);
