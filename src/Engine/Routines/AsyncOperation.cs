namespace Tintaria.Engine;

/// <summary>An operation whose owner reports progress and completion.</summary>
public class AsyncOperation : IAsyncOperation
{
    public bool IsDone { get; private set; }

    public float Progress { get; private set; }

    /// <summary>Raised on completion, on the thread that completed it.</summary>
    public event Action<AsyncOperation>? Completed;

    public void Report(float progress) => Progress = Math.Clamp(progress, 0f, 1f);

    public void Complete()
    {
        if (IsDone)
        {
            return;
        }
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }

    /// <summary>Completes when the task does (done even when the task failed; the caller reads its result).</summary>
    public static AsyncOperation FromTask(Task task)
    {
        var op = new AsyncOperation();
        task.ContinueWith(_ => op.Complete(), TaskScheduler.Default);
        return op;
    }
}
