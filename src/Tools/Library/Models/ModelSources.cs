using Tintaria.Tools.Library.Definitions;

namespace Tintaria.Tools.Library.Models;

/// <summary>What a drawing's model is made from: its definition, its background picture (PNG) and the WAV bytes of
/// each of its sound clips by clip name.</summary>
public sealed record ModelSources(DrawingDefinition Drawing, byte[] BackgroundPng, IReadOnlyDictionary<string, byte[]> Sounds);
