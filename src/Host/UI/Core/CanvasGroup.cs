using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>Fades, silences or lets the pointer through a whole branch of a canvas. At alpha 0 the branch is
/// neither drawn nor reached by the pointer.</summary>
public sealed class CanvasGroup : Behaviour
{
    float alpha = 1f;
    bool interactable = true;
    bool blocksRaycasts = true;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>False makes every control below inert (drawn as disabled).</summary>
    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>False lets the pointer pass through to whatever lies below.</summary>
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }
}
