namespace Tintaria.Tracker.Sources.Virtual;

/// <summary>Everything the virtual camera needs to render one frame.</summary>
/// <param name="PagePresent">False renders the bare desk.</param>
/// <param name="Exposure">Auto-exposure gain applied to the picture (1 for a correctly exposed scene).</param>
public sealed record DeskShot(bool PagePresent, DeskView View, DeskEffects Effects, HandPlacement? Hand, double Exposure);
