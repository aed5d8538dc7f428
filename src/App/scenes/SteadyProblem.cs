using Tintaria.Tracker.Quality;

namespace Lumo.Scenes;

/// <summary>
/// Which of the capture guard's problems the count-down's hint shows. A page moved about by a child is held back
/// for a few frames, let go for a few, held again: a hint following each verdict would blink on and off several
/// times a second. So the hint comes once the count-down has been held for most of a moment, goes once it has run
/// free for as long, and changes its words only for a problem that lasts.
/// </summary>
public sealed class SteadyProblem
{
    /// <summary>Seconds of being held, net of the seconds let go, that bring the hint up (and let go, down).</summary>
    public const float Settle = 0.3f;

    float held;
    float other;
    CaptureProblem latest = CaptureProblem.None;

    /// <summary>The problem shown; none while the hint is down.</summary>
    public CaptureProblem Shown { get; private set; } = CaptureProblem.None;

    /// <summary>Takes the guard's verdict on a frame <paramref name="seconds"/> long; gives the problem to show.</summary>
    public CaptureProblem Next(CaptureProblem verdict, float seconds)
    {
        held = Math.Clamp(held + (verdict == CaptureProblem.None ? -seconds : seconds), 0, Settle);
        if (verdict != CaptureProblem.None)
        {
            latest = verdict;
        }
        if (Shown == CaptureProblem.None)
        {
            Shown = held >= Settle ? latest : CaptureProblem.None;
            other = 0;
            return Shown;
        }
        if (held <= 0)
        {
            (Shown, other) = (CaptureProblem.None, 0);
            return Shown;
        }
        other = verdict != CaptureProblem.None && verdict != Shown ? other + seconds : verdict == Shown ? 0 : other;
        if (other >= Settle)
        {
            (Shown, other) = (verdict, 0);
        }
        return Shown;
    }

    /// <summary>Back to no hint, as for a new count-down.</summary>
    public void Reset() => (held, other, latest, Shown) = (0, 0, CaptureProblem.None, CaptureProblem.None);
}
