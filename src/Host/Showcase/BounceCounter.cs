using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Tintaria.Host.Showcase;

/// <summary>Counts the animation's bounce events and shows the count, so the event can be seen firing.</summary>
public sealed class BounceCounter : Behaviour
{
    public static Label? Display;
    int bounces;

    public void OnBounceTop()
    {
        bounces++;
        if (Display is not null)
        {
            Display.Text = $"Bounces: {bounces}";
        }
    }
}
