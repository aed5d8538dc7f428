using System.Numerics;

namespace Tintaria.Host;

public enum ShaderPropertyType
{
    Texture,
    Float,
    Color,
}

/// <summary>A named input of a shader with its default (textures default to none, which samples white).</summary>
public readonly record struct ShaderProperty(string Name, ShaderPropertyType Type, Vector4 Default = default)
{
    public static ShaderProperty Texture(string name) => new(name, ShaderPropertyType.Texture);

    public static ShaderProperty Float(string name, float value) => new(name, ShaderPropertyType.Float, new Vector4(value, 0, 0, 0));

    public static ShaderProperty Color(string name, Vector4 value) => new(name, ShaderPropertyType.Color, value);
}
