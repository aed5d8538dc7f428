namespace Tintaria.Engine;

/// <summary>
/// What a routine can wait for. A routine yields one of these (or null for the next frame, another
/// <see cref="Routine"/>, an <see cref="IAsyncOperation"/>, or a nested enumerator that runs in place).
/// </summary>
public abstract class Wait
{
    /// <summary>Resumes in the next frame.</summary>
    public static readonly object? NextFrame = null;

    /// <summary>Resumes at the end of this frame, after rendering.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>App time, scaled by the time scale: with a scale of 0 it never elapses.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realTime: false);

    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);

    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, until: true);

    public static Wait While(Func<bool> condition) => new ConditionWait(condition, until: false);

    public static Wait For(IAsyncOperation operation) => new OperationWait(operation);

    /// <summary>Called once when the routine yields this wait.</summary>
    internal virtual void Begin(AppClock clock)
    {
    }

    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting(AppClock clock);

    sealed class EndOfFrameWait : Wait
    {
        internal override bool KeepWaiting(AppClock clock) => false;
    }

    sealed class SecondsWait(float seconds, bool realTime) : Wait
    {
        double until;

        internal override void Begin(AppClock clock) => until = (realTime ? clock.RealTime : clock.Time) + seconds;

        internal override bool KeepWaiting(AppClock clock) => (realTime ? clock.RealTime : clock.Time) < until;
    }

    sealed class ConditionWait(Func<bool> condition, bool until) : Wait
    {
        internal override bool KeepWaiting(AppClock clock) => condition() != until;
    }

    sealed class OperationWait(IAsyncOperation operation) : Wait
    {
        internal override bool KeepWaiting(AppClock clock) => !operation.IsDone;
    }
}
