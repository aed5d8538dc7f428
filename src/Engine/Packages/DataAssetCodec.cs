/*
 * Turns data assets into JSON and back by walking their fields. Encode leaves the fields to
 * FieldWriter; Decode finds the type by the manifest's name, makes an empty asset and lets
 * FieldReader fill it. References to other assets go through the package context, so decoding one
 * asset can decode others first.
 */
using System.Reflection;
using System.Text.Json;

namespace Tintaria.Engine;

/// <summary>
/// Kind "Data": any data asset, by its fields, as JSON {"fields": {…}}. The manifest records the concrete
/// type, which reading finds among the loaded data asset types.
/// </summary>
public sealed class DataAssetCodec : IAssetCodec
{
    public string Kind => "Data";

    public Type AssetType => typeof(DataAsset);

    public string Extension => ".json";

    public string TypeNameOf(Asset asset) => TypeRegistry.NameOf(asset.GetType());

    public byte[] Encode(Asset asset, IPackageWriteContext context) => PackageJson.Write(json =>
    {
        json.WriteStartObject();
        json.WritePropertyName("fields");
        new FieldWriter(json, new AssetReferenceWriter(context)).WriteFields(asset);
        json.WriteEndObject();
    });

    public Asset Decode(ReadOnlyMemory<byte> bytes, PackageAssetInfo info, IPackageReadContext context)
    {
        var name = info.TypeName ?? throw new PackageException("the manifest gives no data asset type");
        var type = TypeRegistry.DataAssets.Find(name, out var problem)
            ?? throw new PackageException($"unknown data asset type {name} ({problem})");
        using var document = PackageJson.Parse(bytes, "the data asset");
        DataAsset asset;
        try
        {
            // Accepts a private parameterless constructor too. An exception thrown inside it
            // arrives wrapped, hence GetBaseException below.
            asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
        {
            throw new PackageException($"the data asset type {name} cannot be made ({e.GetBaseException().Message})", e);
        }
        // With no stored fields the asset keeps what its constructor set.
        if (PackageJson.Optional(document.RootElement, "fields") is { } fields)
        {
            new FieldReader(new AssetReferenceReader(context), $"Package '{context.PackageName}': asset '{info.Name}'").ReadFields(asset, fields);
        }
        // Asked only once the fields are filled in, since before that the asset holds just its
        // initial values.
        return asset.ReadProblem() is { } unusable ? throw new PackageException($"the {name} cannot be used: {unusable}") : asset;
    }
}
