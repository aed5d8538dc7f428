/*
 * Chooses the y offset shared by all lines; Top gives 0.
 */
namespace Tintaria.Text;

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
