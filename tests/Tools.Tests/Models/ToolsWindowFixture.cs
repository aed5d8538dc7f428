using Tintaria.Host;

namespace Tintaria.Tools.Tests.Models;

/// <summary>One hidden window for the run (raylib allows one per process); tests that draw join the "Window" collection.</summary>
public sealed class ToolsWindowFixture : IDisposable
{
    public ToolsWindowFixture() => Window = new HostWindow(new HostOptions { Hidden = true, Width = 320, Height = 240, FixedStep = 1.0 / 60 });

    public HostWindow Window { get; }

    public void Dispose() => Window.Dispose();
}

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class ToolsWindowCollection : ICollectionFixture<ToolsWindowFixture>;
