using System.Collections;
using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Capture;

/// <summary>
/// Sits on every model renderer that wears the child's colours: once its render camera has a target texture (the
/// capture texture), it puts that texture into its own renderer's material as the main texture. Before its first
/// frame it goes over to the scene's render-texture camera; the camera the scene controller gave it only serves the
/// first look.
/// </summary>
public sealed class RC_Get_Texture : Behaviour
{
    /// <summary>The camera whose target texture this renderer shows; set by the scene controllers.</summary>
    public Camera? RenderCamera;

    /// <summary>Stop the render camera as soon as this component starts.</summary>
    public bool FreezeEnable;

    protected override void Start()
    {
        if (RenderCamera.IsAlive())
        {
            StartRoutine(WaitForTexture());
            if (FreezeEnable)
            {
                RenderCamera!.Enabled = false;
            }
        }
        if (Objects.FindFirst<RenderTextureCamera>(includeInactive: true) is { } scene)
        {
            RenderCamera = scene.GetComponent<Camera>();
        }
    }

    /// <summary>For scene-set controls: runs the render camera unless this component freezes it.</summary>
    public void onGUI()
    {
        if (RenderCamera.IsAlive())
        {
            RenderCamera!.Enabled = !FreezeEnable;
        }
    }

    IEnumerator WaitForTexture()
    {
        while (RenderCamera.IsAlive() && RenderCamera!.TargetTexture is null && RenderCamera.SceneObject.ActiveInHierarchy)
        {
            Log.Info("Wait for RenderTexture");
            yield return Wait.Seconds(0.01f);
            yield return Wait.EndOfFrame;
        }
        SetTexture(RenderCamera.IsAlive() ? RenderCamera!.TargetTexture : null);
    }

    /// <summary>Puts <paramref name="texture"/> into this object's renderer's own material as "_MainTex".</summary>
    public void SetTexture(Texture? texture)
    {
        Renderer? renderer = GetComponent<MeshRenderer>();
        renderer ??= GetComponent<SkinnedMeshRenderer>();
        renderer?.Material?.SetTexture(Material.MainTextureName, texture);
    }
}
