/*
 * Passes bytes through unchanged: Encode hands out the asset's own array, not a copy, while Decode
 * copies the memory it is given into a new array.
 */
namespace Tintaria.Engine;

/// <summary>Kind "Bytes": a <see cref="BytesAsset"/>, stored as it is.</summary>
public sealed class BytesAssetCodec : IAssetCodec
{
    public string Kind => "Bytes";

    public Type AssetType => typeof(BytesAsset);

    public string Extension => ".bin";

    public byte[] Encode(Asset asset, IPackageWriteContext context) => ((BytesAsset)asset).Bytes;

    public Asset Decode(ReadOnlyMemory<byte> bytes, PackageAssetInfo info, IPackageReadContext context) => new BytesAsset(bytes.ToArray());
}
