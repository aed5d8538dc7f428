using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>Makes its toggles exclusive: turning one on turns the others off. Unless
/// <see cref="AllowSwitchOff"/> is set, the user cannot turn the one that is on off again.</summary>
public sealed class ToggleGroup : Behaviour
{
    bool allowSwitchOff;

    [NonSerialized]
    readonly List<Toggle> members = [];

    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    /// <summary>The enabled toggles of the group.</summary>
    public IReadOnlyList<Toggle> Toggles => members;

    public Toggle? ActiveToggle => members.FirstOrDefault(t => t.IsOn);

    internal void Register(Toggle toggle)
    {
        if (!members.Contains(toggle))
        {
            members.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => members.Remove(toggle);

    /// <summary>Turns every other member off (each tells its listeners).</summary>
    internal void TurnedOn(Toggle toggle)
    {
        foreach (var other in members.ToArray())
        {
            if (other != toggle && other.IsOn)
            {
                other.IsOn = false;
            }
        }
    }
}
