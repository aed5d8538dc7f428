namespace Tintaria.Tracker.Sources.Virtual;

/// <summary>A keyframe of one track of a <see cref="DeskPath"/>; values between keys are eased.</summary>
public sealed record DeskKey<T>(int Frame, T Value);
