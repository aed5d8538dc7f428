namespace Tintaria.Host.Recording;

/// <summary>How the frames of a recording met the constant-rate grid.</summary>
/// <param name="Written">Grid slots written, repeats included.</param>
/// <param name="Repeated">Slots with no frame of their own, filled with the frame before.</param>
/// <param name="Dropped">Frames that came for a slot already filled (or while the encoder was behind).</param>
/// <param name="AudioSamples">Audio samples written, silence included.</param>
public readonly record struct RecordingCounts(long Written, long Repeated, long Dropped, long AudioSamples);
