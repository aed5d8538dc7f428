using System.Numerics;

namespace Tintaria.Host;

/// <summary>The shaders every scene can find by name. Lit ones use one directional light and an ambient term.</summary>
static class BuiltinShaders
{
    public const string UnlitTexture = "Unlit/Texture";
    public const string CameraImage = "Tracker/CameraImage";
    public const string Diffuse = "Legacy Shaders/Diffuse";
    public const string SelfIlluminDiffuse = "Legacy Shaders/Self-Illumin/Diffuse";
    public const string DoubleSidedEmissive = "Tintaria/Double-Sided Emissive Diffuse";
    public const string Smoke = "Particles/Smoke";

    const string Header = "#version 330\n";

    const string Vertex = Header + """
        layout(location = 0) in vec3 inPosition;
        layout(location = 1) in vec3 inNormal;
        layout(location = 2) in vec4 inColor;
        layout(location = 3) in vec2 inUV;
        uniform mat4 uMVP;
        uniform mat4 uModel;
        uniform mat4 uNormalMatrix;
        out vec2 vUV;
        out vec3 vNormal;
        out vec4 vColor;
        void main() {
            vUV = inUV;
            vNormal = mat3(uNormalMatrix) * inNormal;
            vColor = inColor;
            gl_Position = uMVP * vec4(inPosition, 1.0);
        }
        """;

    // Mesh coordinates to texture coordinates (flips top-down textures).
    const string Sample = """
        vec4 sampleAt(sampler2D tex, vec4 st, vec2 uv) { return texture(tex, uv * st.xy + st.zw); }
        """;

    const string Lighting = """
        uniform vec3 uLightDir;
        uniform vec4 uLightColor;
        uniform vec4 uAmbient;
        vec3 diffuseLight(vec3 normal, bool twoSided) {
            float d = dot(normalize(normal), -normalize(uLightDir));
            d = twoSided ? abs(d) : max(d, 0.0);
            return uAmbient.rgb + uLightColor.rgb * d;
        }
        """;

    const string FragmentHeader = Header + """
        in vec2 vUV;
        in vec3 vNormal;
        in vec4 vColor;
        out vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform vec4 _Color;
        """ + "\n" + Sample + "\n";

    const string UnlitFragment = FragmentHeader + """
        void main() { fragColor = sampleAt(_MainTex, _MainTex_ST, vUV) * _Color; }
        """;

    // The live camera picture at the mesh's own coordinates: a copy of this material given the same texture and
    // per-vertex coordinates shows the part of the picture those coordinates point at. With _PaperWhite's alpha
    // set, colours are divided by the white of the paper as the camera sees it there (a white that varies linearly
    // over the picture: _PaperWhite + _PaperWhiteU * u + _PaperWhiteV * v), which undoes the light's colour and level.
    const string CameraFragment = FragmentHeader + """
        uniform vec4 _PaperWhite;
        uniform vec4 _PaperWhiteU;
        uniform vec4 _PaperWhiteV;
        void main() {
            vec3 c = sampleAt(_MainTex, _MainTex_ST, vUV).rgb;
            if (_PaperWhite.a > 0.5) {
                vec3 white = _PaperWhite.rgb + _PaperWhiteU.rgb * vUV.x + _PaperWhiteV.rgb * vUV.y;
                c = clamp(c / max(white, vec3(0.05)), 0.0, 1.0);
            }
            fragColor = vec4(c, 1.0) * _Color;
        }
        """;

    const string DiffuseFragment = FragmentHeader + Lighting + """
        void main() {
            vec4 albedo = sampleAt(_MainTex, _MainTex_ST, vUV) * _Color;
            fragColor = vec4(albedo.rgb * diffuseLight(vNormal, false), albedo.a);
        }
        """;

    // The alpha of _Illum says how much of the surface glows with its own colour.
    const string SelfIlluminFragment = FragmentHeader + Lighting + """
        uniform sampler2D _Illum;
        uniform vec4 _Illum_ST;
        uniform float _Emission;
        void main() {
            vec4 albedo = sampleAt(_MainTex, _MainTex_ST, vUV) * _Color;
            float glow = sampleAt(_Illum, _Illum_ST, vUV).a;
            vec3 lit = albedo.rgb * diffuseLight(vNormal, false) + albedo.rgb * glow;
            fragColor = vec4(min(lit, vec3(1.0)), albedo.a);
        }
        """;

    const string EmissiveFragment = FragmentHeader + Lighting + """
        uniform float _EmissiveIntensity;
        void main() {
            vec4 albedo = sampleAt(_MainTex, _MainTex_ST, vUV) * _Color;
            vec3 lit = albedo.rgb * (diffuseLight(vNormal, true) + vec3(_EmissiveIntensity));
            fragColor = vec4(min(lit, vec3(1.0)), albedo.a);
        }
        """;

    const string SmokeFragment = FragmentHeader + """
        uniform vec4 _TintColor;
        void main() { fragColor = sampleAt(_MainTex, _MainTex_ST, vUV) * vColor * _TintColor; }
        """;

    public static IEnumerable<Shader> Create()
    {
        var white = Vector4.One;
        ShaderProperty[] textured = [ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", white)];
        yield return new Shader(UnlitTexture, Vertex, UnlitFragment, textured);
        yield return new Shader(CameraImage, Vertex, CameraFragment,
            [.. textured, ShaderProperty.Color("_PaperWhite", new Vector4(1, 1, 1, 0)), ShaderProperty.Color("_PaperWhiteU", Vector4.Zero),
                ShaderProperty.Color("_PaperWhiteV", Vector4.Zero)], cull: ShaderCull.Off);
        yield return new Shader(Diffuse, Vertex, DiffuseFragment, textured);
        yield return new Shader(SelfIlluminDiffuse, Vertex, SelfIlluminFragment,
            [.. textured, ShaderProperty.Texture("_Illum"), ShaderProperty.Float("_Emission", 0)]);
        yield return new Shader(DoubleSidedEmissive, Vertex, EmissiveFragment,
            [.. textured, ShaderProperty.Float("_EmissiveIntensity", 1)], cull: ShaderCull.Off);
        yield return new Shader(Smoke, Vertex, SmokeFragment,
            [ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_TintColor", white)], ShaderBlend.Alpha, ShaderCull.Off);
    }
}
