namespace Tintaria.Host.UI;

/// <summary>A control that takes presses. The event system gives it the pointer when one of the graphics on or
/// below its object is the top-most under the pointer.</summary>
public interface IPointerHandler
{
    /// <summary>False for an inert control: it still stops the pointer, but is not pressed.</summary>
    bool AcceptsPointer { get; }

    void OnPointerEnter();

    void OnPointerExit();

    void OnPointerDown();

    /// <summary>The press ended (released, or taken over by a drag).</summary>
    void OnPointerUp();

    /// <summary>Released over the same control it was pressed on.</summary>
    void OnPointerClick();
}
