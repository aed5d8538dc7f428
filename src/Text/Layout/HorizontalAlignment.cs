/*
 * Chooses each line's x offset in the box; Left gives 0.
 */
namespace Tintaria.Text;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
