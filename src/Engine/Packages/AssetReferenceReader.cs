using System.Text.Json;

namespace Tintaria.Engine;

/// <summary>Resolves {"asset": name} through the package being read.</summary>
sealed class AssetReferenceReader(IPackageReadContext context) : IReferenceReader
{
    public EngineObject Read(JsonElement json, Type declared, string field) =>
        PackageJson.ReadAssetReference(json, declared, context, field)!;
}
