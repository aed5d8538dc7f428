using System.Text;

namespace Tintaria.Engine;

/// <summary>Kind "Text": a <see cref="TextAsset"/> as its plain UTF-8 text (no byte-order mark).</summary>
public sealed class TextAssetCodec : IAssetCodec
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public string Kind => "Text";

    public Type AssetType => typeof(TextAsset);

    public string Extension => ".txt";

    // Derived text assets carry more fields than the text: they go as data assets.
    public bool Handles(Type type) => type == typeof(TextAsset);

    public byte[] Encode(Asset asset, IPackageWriteContext context) => Utf8.GetBytes(((TextAsset)asset).Text);

    public Asset Decode(ReadOnlyMemory<byte> bytes, PackageAssetInfo info, IPackageReadContext context)
    {
        try
        {
            return new TextAsset { Text = Utf8.GetString(bytes.Span) };
        }
        catch (DecoderFallbackException e)
        {
            throw new PackageException("the text is not valid UTF-8", e);
        }
    }
}
