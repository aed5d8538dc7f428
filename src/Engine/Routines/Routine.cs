using System.Collections;

namespace Tintaria.Engine;

/// <summary>A running routine: a method that yields waits and is resumed by the engine once per frame.</summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> frames = new();

    internal Routine(Component owner, IEnumerator body, long id)
    {
        Owner = owner;
        Id = id;
        frames.Push(body);
    }

    public Component Owner { get; }

    internal long Id { get; }

    public bool IsFinished { get; private set; }

    /// <summary>What the routine waits for now: null (next frame), a <see cref="Wait"/>, a routine, an operation.</summary>
    internal object? Waiting { get; private set; }

    /// <summary>The frame in which the routine last yielded; "next frame" waits resume only after it.</summary>
    internal long YieldedInFrame { get; private set; }

    public void Stop() => Finish();

    internal void Finish()
    {
        IsFinished = true;
        frames.Clear();
        Waiting = null;
    }

    internal bool IsReady(AppClock clock, bool endOfFrame)
    {
        return Waiting switch
        {
            null => !endOfFrame && clock.FrameCount > YieldedInFrame,
            var w when ReferenceEquals(w, Wait.EndOfFrame) => endOfFrame,
            Wait wait => !endOfFrame && !wait.KeepWaiting(clock),
            Routine other => !endOfFrame && other.IsFinished,
            IAsyncOperation op => !endOfFrame && op.IsDone,
            _ => !endOfFrame,
        };
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Advance(AppClock clock)
    {
        while (frames.Count > 0 && !IsFinished)
        {
            var top = frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine on {Owner.GetType().Name} ({Owner.Name})");
                Finish();
                return;
            }
            if (!moved)
            {
                frames.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                frames.Push(nested);
                continue;
            }
            if (yielded is Wait wait)
            {
                wait.Begin(clock);
            }
            Waiting = yielded;
            YieldedInFrame = clock.FrameCount;
            return;
        }
        Finish();
    }
}
