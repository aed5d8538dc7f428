using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// A GLSL 330 program with its named properties and render state, looked up by name with <see cref="Find"/>.
/// Compiled on first draw (an open window is needed then, not before).
///
/// What the engine feeds every program: attributes at the locations of <c>VertexAttributes</c>
/// (inPosition 0, inNormal 1, inColor 2, inUV 3, inUV2 4, inUV3 5, inUV4 6); uniforms uMVP, uModel, uNormalMatrix
/// (mat4), uLightDir (vec3, the direction the light travels), uLightColor and uAmbient (vec4); and per property
/// a uniform of the property's own name (sampler2D, float or vec4). A texture property P also gets vec4 P_ST, the
/// scale (xy) and offset (zw) that turn mesh coordinates, (0, 0) at the bottom left, into the texture's own.
/// </summary>
public sealed class Shader : Asset
{
    static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);

    readonly string vertexSource;
    readonly string fragmentSource;
    uint program;
    bool failed;

    static Shader()
    {
        foreach (var shader in BuiltinShaders.Create())
        {
            Register(shader);
        }
    }

    public Shader(string name, string vertexSource, string fragmentSource, IReadOnlyList<ShaderProperty> properties,
        ShaderBlend blend = ShaderBlend.Opaque, ShaderCull cull = ShaderCull.Back)
    {
        Name = name;
        this.vertexSource = vertexSource;
        this.fragmentSource = fragmentSource;
        Properties = properties;
        Blend = blend;
        Cull = cull;
        TexturePropertyNames = properties.Where(p => p.Type == ShaderPropertyType.Texture).Select(p => p.Name).ToArray();
    }

    public IReadOnlyList<ShaderProperty> Properties { get; }

    /// <summary>The texture properties in declaration order.</summary>
    public IReadOnlyList<string> TexturePropertyNames { get; }

    public ShaderBlend Blend { get; }

    public ShaderCull Cull { get; }

    /// <summary>Drawing order: opaque shaders (2000) before transparent ones (3000).</summary>
    public int RenderQueue => Blend == ShaderBlend.Opaque ? 2000 : 3000;

    /// <summary>The shader registered under <paramref name="name"/>, or null (with a warning) when there is none.</summary>
    public static Shader? Find(string name)
    {
        lock (Registry)
        {
            if (Registry.TryGetValue(name, out var shader))
            {
                return shader;
            }
        }
        Log.Warning($"Shader not found: {name}");
        return null;
    }

    /// <summary>Makes a shader findable by its name; a later one of the same name replaces the earlier.</summary>
    public static void Register(Shader shader)
    {
        lock (Registry)
        {
            Registry[shader.Name] = shader;
        }
    }

    internal ShaderLocations? Locations { get; private set; }

    /// <summary>The compiled program, or false when it failed to compile (logged once; the draws are skipped).</summary>
    internal bool TryUse(out ShaderLocations locations)
    {
        if (program == 0 && !failed)
        {
            Compile();
        }
        locations = Locations!;
        if (failed)
        {
            return false;
        }
        Rlgl.EnableShader(program);
        return true;
    }

    unsafe void Compile()
    {
        using var vs = vertexSource.ToUtf8Buffer();
        using var fs = fragmentSource.ToUtf8Buffer();
        var id = Rlgl.LoadShaderCode(vs.AsPointer(), fs.AsPointer());
        if (id == 0 || id == Rlgl.GetShaderIdDefault())
        {
            failed = true;
            Log.Error($"Shader {Name} did not compile; objects using it are not drawn.");
            return;
        }
        program = id;
        Locations = new ShaderLocations(id, Properties);
    }

    protected override void OnRelease()
    {
        if (program != 0 && HostWindow.IsOpen)
        {
            Rlgl.UnloadShaderProgram(program);
        }
        program = 0;
    }
}
