using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Tests.Scenes;

/// <summary>One hidden 640×480 window for the recorder's tests (raylib allows one window per process); frames run unthrottled.</summary>
public sealed class RecordingWindowFixture : IDisposable
{
    public const int Width = 640;
    public const int Height = 480;

    public RecordingWindowFixture()
    {
        TextResources.Register(typeof(Lumo.Scenes.ARVideoRecorder).Assembly);
        Window = new HostWindow(new HostOptions { Hidden = true, Width = Width, Height = Height, TargetFps = 0, FixedStep = 1.0 / 60 });
    }

    public HostWindow Window { get; }

    public void Dispose() => Window.Dispose();
}

[CollectionDefinition("Recording window", DisableParallelization = true)]
public sealed class RecordingWindowCollection : ICollectionFixture<RecordingWindowFixture>;
