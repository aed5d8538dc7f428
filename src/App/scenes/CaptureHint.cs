/*
 * Turns the capture problem that CountDown passes in every frame into a shown or hidden panel, and
 * skips the language and picture lookups while the panel already matches.
 */
using Tintaria.Tracker.Quality;
using Lumo.Capture;
using Lumo.Localisation;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Scenes;

/// <summary>The short hint with a picture that says why the count-down waits, in the chosen language.</summary>
public sealed class CaptureHint : Behaviour
{
    public SceneObject? panel;
    public Label? text;
    public RawImage? picture;

    CaptureProblem shown = CaptureProblem.None;

    public static string KeyFor(CaptureProblem problem) => problem switch
    {
        CaptureProblem.OutOfView => "guard_out_of_view",
        CaptureProblem.TooDark => "guard_too_dark",
        CaptureProblem.Glare => "guard_glare",
        CaptureProblem.Blurred => "guard_blurred",
        _ => "",
    };

    public void Show(CaptureProblem problem)
    {
        // The panel's real state counts too: a first call with None still hides a panel that
        // starts active. Without a panel this never returns early.
        if (problem == shown && panel is not null && panel.ActiveSelf == (problem != CaptureProblem.None))
        {
            return;
        }
        shown = problem;
        panel?.SetActive(problem != CaptureProblem.None);
        // The hidden panel keeps its last text and picture; the next problem overwrites them.
        if (problem == CaptureProblem.None)
        {
            return;
        }
        if (text is not null)
        {
            text.Text = LocalisationSystem.GetLanguageValue(KeyFor(problem));
        }
        if (picture is not null)
        {
            picture.Texture = ViewerPictures.For(problem);
        }
    }
}
