using System.Numerics;

namespace Tintaria.Host.UI;

/// <summary>Something the pointer drags (a scroll view). A drag starts once a press has moved past the event
/// system's threshold; it cancels the press of the control under the pointer.</summary>
public interface IDragHandler
{
    bool AcceptsDrag { get; }

    /// <summary>Positions are in window pixels, top-left origin.</summary>
    void OnBeginDrag(Vector2 pointer);

    void OnDrag(Vector2 pointer);

    void OnEndDrag(Vector2 pointer);
}
