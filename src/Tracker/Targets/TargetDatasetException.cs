namespace Tintaria.Tracker.Targets;

/// <summary>A target dataset could not be loaded: unknown name, missing or broken files.</summary>
public sealed class TargetDatasetException(string message, Exception? inner = null) : Exception(message, inner);
