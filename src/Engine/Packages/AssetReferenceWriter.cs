using System.Text.Json;

namespace Tintaria.Engine;

/// <summary>Stores references to assets of the package; a data asset cannot refer to scene objects.</summary>
sealed class AssetReferenceWriter(IPackageWriteContext context) : IReferenceWriter
{
    public void Write(Utf8JsonWriter json, EngineObject target, string field) =>
        PackageJson.WriteAssetReference(json, target as Asset
            ?? throw new PackageException($"field {field}: refers to {target}; only templates can refer to scene objects and components"), context, field);
}
