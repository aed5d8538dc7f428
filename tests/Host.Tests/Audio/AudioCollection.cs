namespace Tintaria.Host.Tests.Audio;

/// <summary>The sound device and the running world are one per process, so audio tests run one after another
/// and apart from every other collection.</summary>
[CollectionDefinition("Audio", DisableParallelization = true)]
public sealed class AudioCollection : ICollectionFixture<SoundFiles>;
