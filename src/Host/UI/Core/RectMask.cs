using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>Clips everything below it to its rectangle: what lies outside is neither drawn nor reached by the
/// pointer. A scroll view's viewport carries one.</summary>
public sealed class RectMask : Behaviour
{
}
