using Lumo.Capture;
using Tintaria.Engine;
using Tintaria.Tracker;
using Tintaria.Tracker.Tracking;

namespace Lumo.Scenes;

/// <summary>Keeps the region capture on the drawing of whichever colouring page is in view: the one followed stays
/// while it is found, another takes over when it is not.</summary>
public sealed class RegionOnFoundPage : Behaviour
{
    public CaptureRig? rig;
    public IReadOnlyList<TrackableBehaviour> pages = [];
    public VideoBackground? background;

    protected override void Update()
    {
        if (rig is null || (rig.Placement.Page.IsAlive() && rig.Placement.Page!.CurrentStatus.IsFound()))
        {
            return;
        }
        if (pages.FirstOrDefault(p => p.IsAlive() && p.CurrentStatus.IsFound()) is { } found)
        {
            rig.FollowPage(found, background);
        }
    }
}
