/*
 * Connects template assets to the package format by casting the asset for TemplateWriter and
 * passing stored bytes to TemplateReader, keeping no state between calls.
 */
namespace Tintaria.Engine;

/// <summary>Kind "Template": an object tree with its components, as JSON.</summary>
public sealed class TemplateCodec : IAssetCodec
{
    public string Kind => "Template";

    public Type AssetType => typeof(Template);

    public string Extension => ".json";

    public byte[] Encode(Asset asset, IPackageWriteContext context) => TemplateWriter.Write((Template)asset, context);

    public Asset Decode(ReadOnlyMemory<byte> bytes, PackageAssetInfo info, IPackageReadContext context) => TemplateReader.Read(bytes, info, context);
}
