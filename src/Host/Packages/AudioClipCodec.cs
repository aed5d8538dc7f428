/*
 * Carries a clip's encoded bytes into and out of a package without re-encoding them, so packing
 * costs no quality, and on reading passes along a text that names both the asset and its package.
 */
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>Kind "AudioClip": the sound's WAV or OGG bytes as they are.</summary>
public sealed class AudioClipCodec : IAssetCodec
{
    public string Kind => "AudioClip";

    public Type AssetType => typeof(AudioClip);

    public string Extension => ".sound";

    public byte[] Encode(Asset asset, IPackageWriteContext context) => ((AudioClip)asset).Encoded.ToArray();

    public Asset Decode(ReadOnlyMemory<byte> bytes, PackageAssetInfo info, IPackageReadContext context) =>
        AudioClip.FromBytes(bytes.ToArray(), info.Name, $"{info.Name} of the package {context.PackageName}");
}
