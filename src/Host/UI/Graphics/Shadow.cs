using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>Draws the graphic on the same object once more underneath, offset and in one colour: a soft drop
/// shadow for buttons, panels and captions.</summary>
public sealed class Shadow : Behaviour
{
    Color effectColor = new(0, 0, 0, 70);
    Vector2 effectDistance = new(0, -8);

    public Color EffectColor { get => effectColor; set => effectColor = value; }

    /// <summary>Offset in canvas units, y up (the default drops the shadow below).</summary>
    public Vector2 EffectDistance { get => effectDistance; set => effectDistance = value; }
}
