using System.Numerics;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Catalogue;

/// <summary>The pop-up message: a dark rounded toast near the bottom of the menu it is shown under; clicks pass through.</summary>
public static class PopUpTemplate
{
    public static Template Build() => Template.Create("PopUp", root =>
    {
        root.AddComponent<RectTransform>().Stretch();
        var toast = UiFactory.Panel(root.AddComponent<CanvasGroup>(), "Toast", new Raylib_cs.Color(45, 52, 84, 235), 60);
        toast.RaycastTarget = false;
        toast.GetComponent<RectTransform>()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(90, 200), new Vector2(-90, 420));
        var text = UiFactory.Label(toast, "Message", "", Theme.BodySize, Raylib_cs.Color.White, bold: true);
        text.GetComponent<RectTransform>()!.Stretch(36);
        text.BestFit = true;
    });
}
