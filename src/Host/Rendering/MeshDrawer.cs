using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>Draws one mesh with one material straight through rlgl, setting the shader's state and uniforms.</summary>
static class MeshDrawer
{
    // Textures stored top row first are sampled with v flipped, so mesh coordinates (0, 0) mean the bottom left.
    static readonly Vector4 TopDown = new(1, -1, 0, 1);
    static readonly Vector4 BottomUp = new(1, 1, 0, 0);

    // The program in use during a camera's pass: its light uniforms are set once, when it is first used.
    static Shader? current;

    public static void Draw(Mesh mesh, Material material, in Matrix4x4 model, in DrawContext context)
    {
        if (mesh.IsDestroyed || material.IsDestroyed || mesh.VertexCount == 0)
        {
            return;
        }
        var buffers = mesh.Upload();
        var shader = material.Shader;
        if (buffers.IsEmpty || shader.IsDestroyed)
        {
            return;
        }
        if (shader != current)
        {
            if (!shader.TryUse(out var used))
            {
                return;
            }
            current = shader;
            SetLight(used, context);
        }
        var locations = shader.Locations!;
        SetState(shader, model);
        SetMatrices(locations, model, context);
        SetProperties(shader, locations, material);
        buffers.Draw();
    }

    /// <summary>Starts a camera's pass: the next draw sets up its program afresh.</summary>
    public static void BeginPass() => current = null;

    /// <summary>Puts back the state raylib's own 2D drawing expects.</summary>
    public static void Restore()
    {
        current = null;
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.ActiveTextureSlot(0);
    }

    static void SetState(Shader shader, in Matrix4x4 model)
    {
        if (shader.Blend == ShaderBlend.Alpha)
        {
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
        }
        if (shader.Cull == ShaderCull.Off)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            // A mirroring placement turns the triangles round: cull their other side.
            Rlgl.SetCullFace(model.GetDeterminant() < 0 ? 0 : 1);
        }
    }

    static unsafe void SetMatrices(ShaderLocations locations, in Matrix4x4 model, in DrawContext context)
    {
        // GLSL multiplies column vectors: it gets the transposes of the row-vector matrices.
        Rlgl.SetUniformMatrix(locations.Mvp, Matrix4x4.Transpose(model * context.ViewProjection));
        if (locations.Model >= 0)
        {
            Rlgl.SetUniformMatrix(locations.Model, Matrix4x4.Transpose(model));
        }
        if (locations.NormalMatrix >= 0)
        {
            // GLSL wants the inverse transpose of its (transposed) model matrix: that is the plain inverse here.
            Rlgl.SetUniformMatrix(locations.NormalMatrix, Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity);
        }
    }

    static void SetLight(ShaderLocations locations, in DrawContext context)
    {
        SetVector(locations.LightDir, new Vector4(context.LightDirection, 0), ShaderUniformDataType.Vec3);
        SetVector(locations.LightColor, context.LightColor, ShaderUniformDataType.Vec4);
        SetVector(locations.Ambient, RenderSettings.AmbientLight, ShaderUniformDataType.Vec4);
    }

    static unsafe void SetProperties(Shader shader, ShaderLocations locations, Material material)
    {
        var properties = shader.Properties;
        // Uploading a texture binds and unbinds it on the active slot: finish all uploads before binding any.
        for (var i = 0; i < properties.Count; i++)
        {
            if (properties[i].Type == ShaderPropertyType.Texture && locations.Properties[i] >= 0)
            {
                _ = material.GetTexture(properties[i].Name)?.Device;
            }
        }
        var slot = 0;
        for (var i = 0; i < properties.Count; i++)
        {
            var property = properties[i];
            var location = locations.Properties[i];
            if (property.Type != ShaderPropertyType.Texture)
            {
                SetVector(location, material.GetVector(property),
                    property.Type == ShaderPropertyType.Float ? ShaderUniformDataType.Float : ShaderUniformDataType.Vec4);
                continue;
            }
            if (location < 0)
            {
                continue;
            }
            var texture = material.GetTexture(property.Name);
            var id = texture is null ? Rlgl.GetTextureIdDefault() : TextureId(texture);
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.EnableTexture(id);
            Rlgl.SetUniform(location, &slot, (int)ShaderUniformDataType.Int, 1);
            SetVector(locations.TextureTransforms[i], texture?.FlippedVertically == true ? BottomUp : TopDown, ShaderUniformDataType.Vec4);
            slot++;
        }
    }

    static uint TextureId(Texture texture)
    {
        var id = texture.Device.Id;
        return id == 0 ? Rlgl.GetTextureIdDefault() : id;
    }

    static unsafe void SetVector(int location, Vector4 value, ShaderUniformDataType type)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)type, 1);
        }
    }
}
