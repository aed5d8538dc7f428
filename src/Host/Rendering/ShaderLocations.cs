/*
 * Asks the linked program once for the location of each uniform the renderer sets, so draws need
 * no lookup by name. The constructor fills fixed slots for matrices and light, then two arrays
 * that share the index of the shader's property list.
 */
using Raylib_cs;

namespace Tintaria.Host;

/// <summary>A compiled program's uniform locations, looked up once (-1 where the program does not use one).</summary>
sealed class ShaderLocations
{
    public ShaderLocations(uint program, IReadOnlyList<ShaderProperty> properties)
    {
        Mvp = Find(program, "uMVP");
        Model = Find(program, "uModel");
        NormalMatrix = Find(program, "uNormalMatrix");
        LightDir = Find(program, "uLightDir");
        LightColor = Find(program, "uLightColor");
        Ambient = Find(program, "uAmbient");
        Properties = new int[properties.Count];
        TextureTransforms = new int[properties.Count];
        for (var i = 0; i < properties.Count; i++)
        {
            Properties[i] = Find(program, properties[i].Name);
            // A texture property named P looks up P_ST; other types store -1, which keeps both
            // arrays aligned with the property list.
            TextureTransforms[i] = properties[i].Type == ShaderPropertyType.Texture ? Find(program, properties[i].Name + "_ST") : -1;
        }
    }

    public int Mvp { get; }

    public int Model { get; }

    public int NormalMatrix { get; }

    public int LightDir { get; }

    public int LightColor { get; }

    public int Ambient { get; }

    /// <summary>One per shader property, in the shader's order.</summary>
    public int[] Properties { get; }

    public int[] TextureTransforms { get; }

    /// <summary>
    /// The UTF-8 copy of the name lives until the lookup has returned.
    /// </summary>
    static unsafe int Find(uint program, string name)
    {
        using var text = name.ToUtf8Buffer();
        return Rlgl.GetLocationUniform(program, text.AsPointer());
    }
}
