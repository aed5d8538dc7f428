using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>A control that runs its <see cref="OnClick"/> listeners when clicked (or pressed by a scripted session).</summary>
public sealed class Button : Selectable, IPressable
{
    UiEvent onClick = new();

    /// <summary>The click listeners: persistent ones from the template, then those added at run time.
    /// Replace the run-time ones with <c>RemoveAllListeners</c> then <c>AddListener</c>.</summary>
    public UiEvent OnClick => onClick ??= new UiEvent();

    /// <summary>Clicks the button as a user would, when it is interactable.</summary>
    public void Press()
    {
        if (IsInteractableNow)
        {
            OnClick.Invoke();
        }
    }

    protected override void HandleClick() => Press();
}
