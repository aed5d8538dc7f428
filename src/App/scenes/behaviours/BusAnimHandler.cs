using System.Collections;
using Tintaria.Engine;

namespace Lumo.Scenes;

/// <summary>The bus model's later animation stages: the second starts 5 s after the model is shown, the third 15 s
/// after. Both animators are disabled in the template so that enabling them starts them.</summary>
public sealed class BusAnimHandler : Behaviour
{
    public Animator? bus2;

    public Animator? bus3;

    protected override void Start() => StartRoutine(BusAnim());

    public IEnumerator BusAnim()
    {
        yield return Wait.Seconds(5);
        Enable(bus2);
        yield return Wait.Seconds(10);
        Enable(bus3);
    }

    static void Enable(Animator? stage)
    {
        if (stage.IsAlive())
        {
            stage.Enabled = true;
        }
    }
}
