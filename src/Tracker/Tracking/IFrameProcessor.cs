using Tintaria.Tracker.Sources;

namespace Tintaria.Tracker.Tracking;

/// <summary>Turns camera frames, one after the other, into tracking results.</summary>
public interface IFrameProcessor : IDisposable
{
    TrackingResult Process(CameraFrame frame);
}
