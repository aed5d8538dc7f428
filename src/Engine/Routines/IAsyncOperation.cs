namespace Tintaria.Engine;

/// <summary>Something a routine can wait for: a download, a scene load, any background work.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    /// <summary>0 to 1.</summary>
    float Progress { get; }
}
