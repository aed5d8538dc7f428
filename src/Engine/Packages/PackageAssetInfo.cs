namespace Tintaria.Engine;

/// <summary>One asset as the manifest lists it.</summary>
/// <param name="Name">The asset's name, unique in its package.</param>
/// <param name="Kind">The codec kind that reads it ("Template", "Data", "Text", "Bytes", "Texture", …).</param>
/// <param name="TypeName">The full name of the asset type that reading gives, when known.</param>
/// <param name="Entry">The zip entry that holds its bytes.</param>
/// <param name="Size">The entry's length in bytes.</param>
/// <param name="Sha256">The SHA-256 of the entry's bytes, lower-case hex.</param>
public sealed record PackageAssetInfo(string Name, string Kind, string? TypeName, string Entry, long Size, string Sha256);
