using System.Numerics;
using OpenCvSharp;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker.Targets;

namespace Tintaria.Tracker;

/// <summary>
/// The geometry that marks a page target in the scene: its picture on a flat mesh of the printed size, lying in
/// the object's x-z plane with the printed top towards -z. <see cref="TurnOffBehaviour"/> removes it.
/// </summary>
internal static class PagePreview
{
    const int MaxSide = 1024;
    const string ShaderName = "Unlit/Texture";

    public static void Attach(SceneObject page, PageTarget target)
    {
        // Made for this page target alone: they go with its object.
        var mesh = page.OwnAsset(MeshShapes.Plane(1f, 1, target.Name + " preview"));
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = new Vector3(vertices[i].X * (float)target.Page.Width, 0, vertices[i].Z * (float)target.Page.Height);
        }
        mesh.MarkDirty(MeshChannels.Positions);
        page.AddComponent<MeshFilter>().SharedMesh = mesh;
        if (Shader.Find(ShaderName) is not { } shader)
        {
            return;
        }
        var picture = LoadPicture(target);
        if (picture is not null)
        {
            page.OwnAsset(picture);
        }
        var material = page.OwnAsset(new Material(shader, target.Name + " preview") { MainTexture = picture });
        page.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    static Texture? LoadPicture(PageTarget target)
    {
        using var picture = Cv2.ImRead(target.PicturePath, ImreadModes.Color);
        if (picture.Empty())
        {
            Log.Warning($"Page target {target.Name}: cannot read {target.PicturePath} for its preview.");
            return null;
        }
        var scale = Math.Min(1.0, (double)MaxSide / Math.Max(picture.Width, picture.Height));
        using var small = new Mat();
        Cv2.Resize(picture, small, new Size(Math.Max(1, (int)(picture.Width * scale)), Math.Max(1, (int)(picture.Height * scale))), 0, 0, InterpolationFlags.Area);
        using var pixels = new RgbaPixels();
        pixels.Convert(small);
        return new Texture(pixels.Width, pixels.Height, pixels.Bytes, target.Name);
    }
}
