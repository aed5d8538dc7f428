/*
 * Stores a sprite as a reference to its texture plus two vectors, one for the pixel rectangle and
 * one for the borders. Decode needs all three properties, resolves the texture first and then uses
 * its size to check the rectangle before building the sprite.
 */
using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Tintaria.Host;

/// <summary>Kind "Sprite": JSON naming the package's texture it shows, the part of it in pixels, and its borders.</summary>
public sealed class SpriteCodec : IAssetCodec
{
    public string Kind => "Sprite";

    public Type AssetType => typeof(Sprite);

    public string Extension => ".json";

    public byte[] Encode(Asset asset, IPackageWriteContext context)
    {
        var sprite = (Sprite)asset;
        return PackageJson.Write(json =>
        {
            json.WriteStartObject();
            json.WritePropertyName("texture");
            PackageJson.WriteAssetReference(json, sprite.Texture, context, "texture");
            // The vector's Z and W carry the width and height; Decode unpacks them in the same
            // way.
            CodecJson.WriteVector(json, "rect", new Vector4(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height));
            CodecJson.WriteVector(json, "border", sprite.Border);
            json.WriteEndObject();
        });
    }

    public Asset Decode(ReadOnlyMemory<byte> bytes, PackageAssetInfo info, IPackageReadContext context)
    {
        using var document = PackageJson.Parse(bytes, "the sprite");
        var root = document.RootElement;
        // A null reference is refused here because the bounds check below needs the texture's
        // size.
        var texture = (Texture?)PackageJson.ReadAssetReference(CodecJson.Property(root, "texture", "the sprite"), typeof(Texture), context, "texture")
            ?? throw new PackageException("the sprite names no texture");
        var rect = CodecJson.ReadVector(CodecJson.Property(root, "rect", "the sprite"), "rect");
        var border = CodecJson.ReadVector(CodecJson.Property(root, "border", "the sprite"), "border");
        // Touching the edge is allowed: on a texture 64 pixels wide, X 48 with width 16 reaches 64
        // and passes, while width 17 fails. An empty rectangle passes too.
        if (rect.X < 0 || rect.Y < 0 || rect.Z < 0 || rect.W < 0 || rect.X + rect.Z > texture.Width || rect.Y + rect.W > texture.Height)
        {
            throw new PackageException($"the sprite's part {rect} lies outside its {texture.Width}×{texture.Height} texture");
        }
        return new Sprite(texture, new Rectangle(rect.X, rect.Y, rect.Z, rect.W), border, info.Name);
    }
}
