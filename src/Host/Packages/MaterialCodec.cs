/*
 * Stores a material as its shader's name plus three JSON objects, for textures, floats and
 * colours, each keyed by property name. Encode writes textures as references through the package
 * context, not as pixels. Decode must find the shader first, since the material is built on it,
 * and then applies the entries of each object in turn. A property with no entry keeps whatever
 * value the new material starts with.
 */
using System.Text.Json;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// Kind "Material": JSON with the shader's name and the property values: textures (references to textures of
/// the package), floats and colours. Reading looks the shader up by name.
/// </summary>
public sealed class MaterialCodec : IAssetCodec
{
    public string Kind => "Material";

    public Type AssetType => typeof(Material);

    public string Extension => ".json";

    public byte[] Encode(Asset asset, IPackageWriteContext context)
    {
        var material = (Material)asset;
        var properties = material.Shader.Properties;
        return PackageJson.Write(json =>
        {
            json.WriteStartObject();
            json.WriteString("shader", material.Shader.Name);
            json.WriteStartObject("textures");
            // Texture names come from the material itself, while floats and colours below are
            // picked from the shader's properties by type.
            foreach (var name in material.GetTexturePropertyNames())
            {
                json.WritePropertyName(name);
                PackageJson.WriteAssetReference(json, material.GetTexture(name), context, name);
            }
            json.WriteEndObject();
            json.WriteStartObject("floats");
            foreach (var p in properties.Where(p => p.Type == ShaderPropertyType.Float))
            {
                json.WriteNumber(p.Name, material.GetFloat(p.Name));
            }
            json.WriteEndObject();
            json.WriteStartObject("colors");
            foreach (var p in properties.Where(p => p.Type == ShaderPropertyType.Color))
            {
                CodecJson.WriteVector(json, p.Name, material.GetColor(p.Name));
            }
            json.WriteEndObject();
            json.WriteEndObject();
        });
    }

    public Asset Decode(ReadOnlyMemory<byte> bytes, PackageAssetInfo info, IPackageReadContext context)
    {
        using var document = PackageJson.Parse(bytes, "the material");
        var root = document.RootElement;
        var shaderName = PackageJson.RequiredString(root, "shader", "the material");
        // No material can be built without its shader, so an unknown name fails the whole entry.
        var shader = Shader.Find(shaderName) ?? throw new PackageException($"the material's shader \"{shaderName}\" is not known here");
        var material = new Material(shader, info.Name);
        foreach (var p in Entries(root, "textures"))
        {
            // A reference that reads as null is passed on as an empty texture slot, whereas
            // SpriteCodec refuses one.
            material.SetTexture(p.Name, (Texture?)PackageJson.ReadAssetReference(p.Value, typeof(Texture), context, p.Name));
        }
        foreach (var p in Entries(root, "floats"))
        {
            // Testing the kind first gives an error that names the property and shows its raw
            // text, instead of GetSingle's general exception.
            material.SetFloat(p.Name, p.Value.ValueKind == JsonValueKind.Number
                ? p.Value.GetSingle()
                : throw new PackageException($"the material's float {p.Name} is {p.Value.GetRawText()}, not a number"));
        }
        foreach (var p in Entries(root, "colors"))
        {
            material.SetColor(p.Name, CodecJson.ReadVector(p.Value, $"the material's colour {p.Name}"));
        }
        return material;
    }

    /// <summary>
    /// A section that is absent or not an object counts as empty, so "floats": 5 sets nothing and
    /// raises no error.
    /// </summary>
    static IEnumerable<JsonProperty> Entries(JsonElement root, string key) =>
        PackageJson.Optional(root, key) is { ValueKind: JsonValueKind.Object } values ? values.EnumerateObject() : [];
}
