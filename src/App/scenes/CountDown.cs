using Tintaria.Tracker.Quality;
using System.Globalization;
using Lumo.Capture;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Scenes;

/// <summary>
/// The large 3-2-1 over the page while it is held: shows the whole seconds left of the capture that the page
/// handler is waiting for, and the capture guard's hint while the count-down waits for a better picture (held
/// steady, <see cref="SteadyProblem"/>).
/// </summary>
public sealed class CountDown : Behaviour
{
    public Label? digits;

    /// <summary>Shown while the count-down is paused by the capture guard.</summary>
    public CaptureHint? hint;

    readonly SteadyProblem problem = new();

    protected override void OnEnable() => problem.Reset();

    protected override void Update()
    {
        var capture = Objects.FindFirst<TrackedModel>();
        var remaining = capture?.Remaining ?? TrackedModel.CaptureSeconds;
        if (digits is not null)
        {
            digits.Text = Math.Max(1, (int)MathF.Ceiling(remaining)).ToString(CultureInfo.InvariantCulture);
        }
        hint?.Show(problem.Next(capture?.Held ?? CaptureProblem.None, World!.Clock.DeltaTime));
    }
}
