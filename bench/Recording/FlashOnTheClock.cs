using Tintaria.Engine;
using Tintaria.Host.Recording;

namespace Tintaria.Bench.Recording;

/// <summary>Shows its object (a white quad in front of the AR camera) for a moment at every whole second of a recording clock.</summary>
sealed class FlashOnTheClock : Behaviour
{
    public const double FlashSeconds = 0.1;

    public IRecordingClock? Clock { get; set; }

    public SceneObject? Flash { get; set; }

    protected override void LateUpdate()
    {
        if (Flash is null)
        {
            return;
        }
        var t = Clock is null ? 0 : RecordingClock.Seconds(Clock.Timestamp);
        Flash.SetActive(t >= 1 && t % 1 < FlashSeconds);
    }
}
