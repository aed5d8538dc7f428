using Tintaria.Tracker.Tests.Fixtures;

namespace Tintaria.Tracker.Tests.Scene;

/// <summary>
/// Tests that run a world: there is one current world per process, so they run one after another, apart from
/// the other tracker tests.
/// </summary>
[CollectionDefinition("Tracker scene", DisableParallelization = true)]
public sealed class SceneCollection : ICollectionFixture<PageBook>;
