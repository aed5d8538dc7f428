using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// A shader with values for its properties: textures, floats and colours by name. "_MainTex" is the main
/// texture and "_Color" the main colour. Values set under names the shader does not declare are kept (and
/// listed) but not drawn.
/// </summary>
public sealed class Material : Asset
{
    public const string MainTextureName = "_MainTex";
    public const string ColorName = "_Color";

    readonly List<string> textureNames = [];
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> colors = new(StringComparer.Ordinal);
    Shader shader;

    public Material(Shader shader, string name = "")
    {
        this.shader = shader;
        Name = name;
        ApplyDefaults(shader);
    }

    /// <summary>A copy: the same shader and the same property values (textures are shared, not copied).</summary>
    public Material(Material other)
    {
        shader = other.shader;
        Name = other.Name;
        textureNames.AddRange(other.textureNames);
        foreach (var (k, v) in other.textures)
        {
            textures[k] = v;
        }
        foreach (var (k, v) in other.floats)
        {
            floats[k] = v;
        }
        foreach (var (k, v) in other.colors)
        {
            colors[k] = v;
        }
    }

    /// <summary>Changing the shader keeps the values already set and adds the new shader's defaults for the rest.</summary>
    public Shader Shader
    {
        get => shader;
        set
        {
            shader = value;
            ApplyDefaults(value);
        }
    }

    public int RenderQueue => shader.RenderQueue;

    public Texture? MainTexture { get => GetTexture(MainTextureName); set => SetTexture(MainTextureName, value); }

    public Vector4 Color { get => GetColor(ColorName); set => SetColor(ColorName, value); }

    public bool HasProperty(string name) => textures.ContainsKey(name) || floats.ContainsKey(name) || colors.ContainsKey(name);

    /// <summary>The texture under <paramref name="name"/>, or null when none is set (destroyed ones count as none).</summary>
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) && t.IsAlive() ? t : null;

    public void SetTexture(string name, Texture? texture)
    {
        if (!textures.ContainsKey(name))
        {
            textureNames.Add(name);
        }
        textures[name] = texture;
    }

    /// <summary>The texture property names: the shader's in its order, then any others set on this material.</summary>
    public string[] GetTexturePropertyNames() =>
        [.. shader.TexturePropertyNames, .. textureNames.Where(n => !shader.TexturePropertyNames.Contains(n))];

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>Straight RGBA, 0 to 1; black when not set.</summary>
    public Vector4 GetColor(string name) => colors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetColor(string name, Vector4 value) => colors[name] = value;

    internal Vector4 GetVector(ShaderProperty property) => property.Type switch
    {
        ShaderPropertyType.Float => new Vector4(GetFloat(property.Name), 0, 0, 0),
        _ => GetColor(property.Name),
    };

    void ApplyDefaults(Shader from)
    {
        foreach (var p in from.Properties)
        {
            switch (p.Type)
            {
                case ShaderPropertyType.Texture when !textures.ContainsKey(p.Name):
                    textureNames.Add(p.Name);
                    textures[p.Name] = null;
                    break;
                case ShaderPropertyType.Float:
                    floats.TryAdd(p.Name, p.Default.X);
                    break;
                case ShaderPropertyType.Color:
                    colors.TryAdd(p.Name, p.Default);
                    break;
            }
        }
    }
}
