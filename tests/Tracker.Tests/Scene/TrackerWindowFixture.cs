using Tintaria.Host;

namespace Tintaria.Tracker.Tests.Scene;

/// <summary>One hidden 640×480 window for the tests that draw (raylib allows one window per process).</summary>
public sealed class TrackerWindowFixture : IDisposable
{
    public const int Width = 640;
    public const int Height = 480;

    public TrackerWindowFixture() => Window = new HostWindow(new HostOptions { Hidden = true, Width = Width, Height = Height });

    public HostWindow Window { get; }

    public void Dispose() => Window.Dispose();
}

[CollectionDefinition("Tracker window", DisableParallelization = true)]
public sealed class TrackerWindowCollection : ICollectionFixture<TrackerWindowFixture>;
