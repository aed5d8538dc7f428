namespace Tintaria.Engine;

/// <summary>
/// Turns one kind of asset into the bytes of its package entry and back. A kind name ("Template", "Texture")
/// stands for one CLR asset type in the manifest; the host registers the kinds it owns (pictures, meshes, sounds).
/// </summary>
public interface IAssetCodec
{
    /// <summary>The kind name written in the manifest.</summary>
    string Kind { get; }

    /// <summary>The asset type this kind decodes to (the base of the types it encodes).</summary>
    Type AssetType { get; }

    /// <summary>The ending of the entry's name (".json", ".png").</summary>
    string Extension { get; }

    /// <summary>Whether this codec can write assets of <paramref name="type"/>.</summary>
    bool Handles(Type type) => AssetType.IsAssignableFrom(type);

    /// <summary>The type name the manifest records for <paramref name="asset"/>: the type that decoding gives back.</summary>
    string TypeNameOf(Asset asset) => TypeRegistry.NameOf(AssetType);

    byte[] Encode(Asset asset, IPackageWriteContext context);

    /// <summary>Makes the asset from its entry; references to other assets go through <paramref name="context"/>.
    /// Throws <see cref="PackageException"/> (or an I/O or format exception) when the bytes cannot be read.</summary>
    Asset Decode(ReadOnlyMemory<byte> bytes, PackageAssetInfo info, IPackageReadContext context);
}
