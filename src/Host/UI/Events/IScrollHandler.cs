namespace Tintaria.Host.UI;

/// <summary>Something the mouse wheel scrolls while the pointer is over it.</summary>
public interface IScrollHandler
{
    /// <summary>Wheel notches, positive away from the user.</summary>
    void OnScroll(float delta);
}
