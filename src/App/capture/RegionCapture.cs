using System.Collections;
using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;

namespace Lumo.Capture;

/// <summary>
/// Lifts the child's colours off the page: just before the AR camera draws, every vertex of this object's region
/// mesh, which lies over the printed drawing, is projected into the AR camera's view and turned into the texture
/// coordinate at which the live camera picture shows that point. Drawn with a copy of the background plane's
/// material, the mesh then shows the drawing flattened; the render-texture camera below it draws that into the
/// capture texture. Ten times a second it measures how far the camera picture overhangs the view and whether the
/// region has left the picture.
/// </summary>
public sealed class RegionCapture : Behaviour
{
    public bool UseCustomBackgroundMaterial;
    public Material? CustomBackgroundMaterial;
    public Material? RegionCaptureMaterial;
    public bool UseBackgroundPlane = true;
    public SceneObject? BackgroundPlane;
    public Texture? VideoBackgroundTexure;
    public UiEvent OutOfBounds = new();
    public UiEvent ReturnInBounds = new();
    public bool PlaneIsOutOfBounds;
    public bool OutOfBounds_State;
    public bool Check_OutOfBounds;
    public bool HideFromARCamera;
    public bool FlipX;
    public bool FlipY;
    public bool Rotate90;
    public Camera? ARCamera;
    public Mesh? RegionMesh;
    public Vector3[] vertices = [];
    public Vector2[] uvs = [];
    public Vector2[] uvs_tmp = [];
    public float KX = 1;
    public float KY = 1;
    public int tex_counter;

    Registration? preRender;
    Wait? tenthOfSecond;

    /// <summary>Initialisation has found the AR camera, the mesh and a camera picture.</summary>
    public bool IsInitialized { get; private set; }

    protected override void Start() => StartRoutine(StartRoutine());

    IEnumerator StartRoutine()
    {
        KX = 1;
        KY = 1;
        RegionCaptureMaterial = GetComponent<MeshRenderer>()?.Material;
        if (!UseCustomBackgroundMaterial)
        {
            CustomBackgroundMaterial = null;
        }
        yield return Initialize();
        IsInitialized = true;
        StartRoutine(Check_StateLoop());
    }

    IEnumerator Initialize()
    {
        while (true)
        {
            var status = InitializePass();
            if (ARCamera.IsAlive() && RegionMesh is not null && (VideoBackgroundTexure.IsAlive() || tex_counter > 0))
            {
                yield break;
            }
            Log.Info("Restart Initialize - " + status);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>One pass of the initialisation; returns its status text.</summary>
    internal string InitializePass()
    {
        var reason = "";
        if (!ARCamera.IsAlive())
        {
            ARCamera = Objects.Find("ARCamera")?.GetComponent<Camera>() ?? Objects.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
            if (ARCamera is null)
            {
                reason = "ARCamera could not be found";
            }
        }
        if (ARCamera.IsAlive() && HideFromARCamera)
        {
            ARCamera!.CullingMask &= ~(1 << SceneObject.Layer);
        }
        if (RegionMesh is null)
        {
            if (GetComponent<MeshFilter>() is { } filter && filter.Mesh is { } mesh)
            {
                RegionMesh = mesh;
                vertices = mesh.GetVertices();
                uvs = new Vector2[vertices.Length];
                uvs_tmp = new Vector2[vertices.Length];
            }
            else
            {
                reason = "MeshFilter could not be found";
            }
        }
        if (VideoBackgroundTexure.IsAlive())
        {
            RegionCaptureMaterial?.SetTexture(Material.MainTextureName, VideoBackgroundTexure);
        }
        if (UseBackgroundPlane)
        {
            if (!BackgroundPlane.IsAlive())
            {
                BackgroundPlane = Objects.Find("BackgroundPlane");
            }
            if (BackgroundPlane.IsAlive() && BackgroundPlane!.GetComponent<MeshFilter>() is not null &&
                BackgroundPlane.GetComponent<MeshRenderer>() is { } planeRenderer)
            {
                CustomBackgroundMaterial = planeRenderer.SharedMaterial;
            }
            else
            {
                reason = "Searching BackgroundPlane";
            }
        }
        tex_counter = 0;
        if (CustomBackgroundMaterial.IsAlive())
        {
            RegionCaptureMaterial = new Material(CustomBackgroundMaterial!);
            if (GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.Material = RegionCaptureMaterial;
            }
            GetYUVTextures();
        }
        if (!CustomBackgroundMaterial.IsAlive())
        {
            return UseCustomBackgroundMaterial ? "Searching CustomBackground material" : "Searching BackgroundPlane material";
        }
        if (tex_counter == 0)
        {
            return UseCustomBackgroundMaterial ? "CustomBackground material has no textures" : "BackgroundPlane material has no textures";
        }
        return reason;
    }

    /// <summary>Copies every texture of the source material into the region material under the same name.</summary>
    public void GetYUVTextures()
    {
        tex_counter = 0;
        if (!CustomBackgroundMaterial.IsAlive() || !RegionCaptureMaterial.IsAlive())
        {
            return;
        }
        foreach (var name in CustomBackgroundMaterial!.GetTexturePropertyNames())
        {
            var source = CustomBackgroundMaterial.GetTexture(name);
            if (RegionCaptureMaterial!.GetTexture(name) is { } own && !ReferenceEquals(own, source))
            {
                Objects.Destroy(own);
            }
            if (source is not null)
            {
                tex_counter++;
                RegionCaptureMaterial.SetTexture(name, source);
            }
        }
    }

    IEnumerator Check_StateLoop()
    {
        tenthOfSecond ??= Wait.Seconds(0.1f);
        while (true)
        {
            CheckState();
            yield return tenthOfSecond;
        }
    }

    /// <summary>One round of the state loop: the background measurement and the bounds notifications.</summary>
    internal void CheckState()
    {
        if (!UseCustomBackgroundMaterial && UseBackgroundPlane && BackgroundPlane.IsAlive())
        {
            FindBackgroundPlaneBounds(BackgroundPlane!);
        }
        if (Check_OutOfBounds)
        {
            On_OutOfBounds();
        }
    }

    /// <summary>Sets KX and KY to the share of the camera picture's width and height that the AR camera's view shows.</summary>
    public void FindBackgroundPlaneBounds(SceneObject plane)
    {
        var mesh = plane.GetComponent<MeshFilter>()?.SharedMesh;
        var points = mesh is null ? [] : mesh.Vertices;
        if (points.Length == 0)
        {
            KX = -1;
            KY = -1;
            return;
        }
        if (!ARCamera.IsAlive())
        {
            return;
        }
        var toViewport = ViewportMatrix(plane.Transform, ARCamera!);
        var m = Vector2.Zero;
        foreach (var point in points)
        {
            var p = ToViewport(point, toViewport);
            m = Vector2.Max(m, p);
        }
        KX = 1 / (2 * m.X - 1);
        KY = 1 / (2 * m.Y - 1);
    }

    public void RCPreRender(Camera cam)
    {
        if (cam == ARCamera && RegionMesh is not null)
        {
            MeshUpdate();
        }
    }

    /// <summary>Rewrites the region mesh's texture coordinates for the AR camera's current view.</summary>
    public void MeshUpdate()
    {
        if (RegionMesh is null || !ARCamera.IsAlive())
        {
            return;
        }
        var toViewport = ViewportMatrix(Transform, ARCamera!);
        var outChecked = false;
        for (var i = 0; i < uvs.Length; i++)
        {
            var (u, v) = Flipped(ToViewport(vertices[i], toViewport));
            if (Rotate90)
            {
                uvs_tmp[i] = new Vector2(u, v);
                u = uvs_tmp[i].Y;
                v = uvs_tmp[i].X;
            }
            uvs[i] = new Vector2(u, v);
            if (Check_OutOfBounds && !outChecked)
            {
                PlaneIsOutOfBounds = u > 1 || v > 1 || u < 0 || v < 0;
                outChecked = PlaneIsOutOfBounds;
            }
        }
        for (var channel = 0; channel < Mesh.UVChannelCount; channel++)
        {
            RegionMesh.SetUVs(channel, uvs);
        }
    }

    /// <summary>The texture coordinate on the camera picture of a point at <paramref name="viewport"/> in the AR camera's view.</summary>
    public Vector2 TextureCoordinate(Vector2 viewport)
    {
        var (u, v) = Flipped(viewport);
        return Rotate90 ? new Vector2(v, u) : new Vector2(u, v);
    }

    // A view position on the camera picture, whose middle the view shows, then mirrored as asked.
    (float U, float V) Flipped(Vector2 p)
    {
        var u = (p.X - 0.5f) * KX + 0.5f;
        var v = (p.Y - 0.5f) * KY + 0.5f;
        if (FlipX)
        {
            u = 1 - u;
        }
        if (FlipY)
        {
            v = 1 - v;
        }
        return (u, v);
    }

    /// <summary>Reports a change of the bounds state, and takes it over silently while disabled.</summary>
    public void On_OutOfBounds()
    {
        if (OutOfBounds_State == PlaneIsOutOfBounds)
        {
            return;
        }
        OutOfBounds_State = PlaneIsOutOfBounds;
        if (Enabled)
        {
            (OutOfBounds_State ? OutOfBounds : ReturnInBounds)?.Invoke();
        }
    }

    protected override void OnEnable()
    {
        preRender?.Dispose();
        preRender = Camera.BeforeRender.Register(RCPreRender, this);
    }

    protected override void OnDisable()
    {
        preRender?.Dispose();
        preRender = null;
    }

    protected override void OnDestroy() => OnDisable();

    /// <summary>Object space of <paramref name="t"/> to the clip space of <paramref name="camera"/>.</summary>
    internal static Matrix4x4 ViewportMatrix(Transform t, Camera camera) =>
        t.LocalToWorld * camera.WorldToCamera * camera.ProjectionMatrix;

    /// <summary>Viewport coordinates (0 to 1 over the view, from its bottom left), depth dropped.</summary>
    internal static Vector2 ToViewport(Vector3 point, in Matrix4x4 toClip)
    {
        var clip = Vector4.Transform(new Vector4(point, 1), toClip);
        var w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        return new Vector2(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f);
    }
}
