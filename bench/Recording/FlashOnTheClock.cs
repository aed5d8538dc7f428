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

    protected override void LateUpdate()
    {
        if (Flash is null)
        {
            return;
        }
        var t = Clock is null ? 0 : RecordingClock.Seconds(Clock.Timestamp) - Origin;
        Flash.SetActive(t >= 1 && t % 1 < FlashSeconds);
    }
}
