using Tintaria.Engine;
using Tintaria.Host.Recording;

namespace Tintaria.Bench.Recording;

/// <summary>
/// Shows its object (a white quad in front of the AR camera) for a moment at every whole second of a recording
/// clock, counted from <see cref="Origin"/>.
/// </summary>
sealed class FlashOnTheClock : Behaviour
{
    public const double FlashSeconds = 0.1;

    public IRecordingClock? Clock { get; set; }

    public SceneObject? Flash { get; set; }

    /// <summary>Clock seconds at which the flashes' second 0 falls (when the microphone started).</summary>
    public double Origin { get; set; }

    /// <summary>For each flash, how long after its clock time the first frame showing it was drawn (seconds).</summary>
    public List<double> Lateness { get; } = [];

    protected override void LateUpdate()
    {
        if (Flash is null)
        {
            return;
        }
        var t = Clock is null ? 0 : RecordingClock.Seconds(Clock.Timestamp) - Origin;
        var on = t >= 1 && t % 1 < FlashSeconds;
        if (on && !Flash.ActiveSelf)
        {
            Lateness.Add(t % 1);
        }
        Flash.SetActive(on);
    }
}
