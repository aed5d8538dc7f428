namespace Tintaria.Host.Tests;

/// <summary>
/// One hidden 640×480 window for the whole test run: raylib allows a single window per process, so every test
/// that draws joins the "Window" collection and runs one after another.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 640;
    public const int Height = 480;

    public WindowFixture() => Window = new HostWindow(new HostOptions { Hidden = true, Width = Width, Height = Height, FixedStep = 1.0 / 60 });

    public HostWindow Window { get; }

    public void Dispose() => Window.Dispose();
}

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;
