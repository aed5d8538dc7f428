/*
 * Runs a list of ScriptSteps against the live world as one routine, on an object that survives
 * scene loads. Launch stores the steps, Start begins Play, and Play yields Run for each step,
 * which the routine executes in place until it ends. A step reports failure through Fail, which
 * sets Succeeded, and Play stops as soon as Succeeded has a value. Controls, labels and canvases
 * are looked up afresh in each step, since a scene load may have replaced them. Timeouts are
 * measured on the real clock, not on scaled app time.
 */
using System.Collections;
using System.Globalization;

namespace Tintaria.Engine;

/// <summary>
/// Plays a scripted session as a user would: presses controls by their labels, toggles, the back key, focus
/// changes, waits, screenshots. Survives scene loads. A step that cannot be carried out ends the session as failed.
/// </summary>
public sealed class ScriptRunner : Behaviour
{
    /// <summary>
    /// Longest wait, in real seconds, for a text to appear or a canvas to be ready; FindGrace is
    /// the shorter limit for controls.
    /// </summary>
    const double WaitForTimeout = 30;
    const double FindGrace = 1;

    List<ScriptStep> steps = [];

    /// <summary>Null while running; then true or false.</summary>
    public bool? Succeeded { get; private set; }

    /// <summary>
    /// Set only by Fail, together with Succeeded = false; null otherwise.
    /// </summary>
    public string? FailureMessage { get; private set; }

    /// <summary>Quit the app when the script ends (the command line's scripted mode does).</summary>
    public bool QuitWhenDone { get; set; } = true;

    /// <summary>What the "check-layout" step asks: the problems of the screen as it is now (text that does not fit
    /// its box, a control outside the window), none when all is well. Set by the UI layer.</summary>
    public static Func<IReadOnlyList<string>>? LayoutCheck { get; set; }

    public static ScriptRunner Launch(IEnumerable<ScriptStep> script, bool quitWhenDone = true)
    {
        var host = new SceneObject("ScriptRunner");
        SceneManager.DontDestroyOnLoad(host);
        var runner = host.AddComponent<ScriptRunner>();
        // Set after AddComponent, so Start must not run before this line: Play reads the field as
        // soon as it begins.
        runner.steps = script.ToList();
        runner.QuitWhenDone = quitWhenDone;
        return runner;
    }

    protected override void Start() => StartRoutine(Play());

    IEnumerator Play()
    {
        foreach (var step in steps)
        {
            Log.Info($"script: {step}");
            var body = Run(step);
            // A nested enumerator starts and ends without costing a frame, so steps that do not
            // wait, such as log, lead straight on to the next one.
            yield return body;
            if (Succeeded is not null)
            {
                // Failed, or a quit step ended the session.
                yield break;
            }
        }
        Succeeded = true;
        Log.Info("script: finished");
        if (QuitWhenDone)
        {
            World!.Quit();
        }
    }

    /// <summary>
    /// Records the failure and quits if asked to, but cannot stop the running step: the caller must
    /// still end it, after which Play sees Succeeded and stops.
    /// </summary>
    void Fail(ScriptStep step, string why)
    {
        Succeeded = false;
        FailureMessage = $"script failed at {step}: {why}";
        Log.Error(FailureMessage);
        if (QuitWhenDone)
        {
            World!.Quit();
        }
    }

    /// <summary>
    /// Ends normally whether the step worked or not; the outcome is in Succeeded. The switch has no
    /// default, so a verb added to the parser's table without a case here would pass as done.
    /// </summary>
    IEnumerator Run(ScriptStep step)
    {
        var world = World!;
        switch (step.Verb)
        {
            case "press":
            {
                IPressable? target = null;
                yield return Find(step, () => target = FindControl<IPressable>(step.Argument(0)));
                // Null here means that Find has already failed the step, so nothing is left but to
                // return to Play.
                if (target is not null)
                {
                    target.Press();
                    // Gives the app a frame to react before the next step looks at the screen.
                    yield return null;
                }
                break;
            }
            case "toggle":
            {
                var state = step.Argument(1).ToLowerInvariant();
                // The parser refuses other words already, but Launch accepts steps from any
                // source.
                if (state is not ("on" or "off"))
                {
                    Fail(step, "say on or off");
                    yield break;
                }
                ISwitchable? target = null;
                yield return Find(step, () => target = FindControl<ISwitchable>(step.Argument(0)));
                if (target is not null)
                {
                    target.Switch(state == "on");
                    yield return null;
                }
                break;
            }
            case "back":
                world.Input.Inject(i => i.BackReleased = true);
                yield return null;
                yield return null;
                break;
            case "focus":
                world.NotifyFocus(step.Argument(0).Equals("on", StringComparison.OrdinalIgnoreCase));
                yield return null;
                break;
            case "wait":
                if (!TryParseDuration(step.Argument(0), out var seconds, out var frames))
                {
                    Fail(step, "say how long, e.g. 2s, 500ms or 30f");
                    yield break;
                }
                // Frames and seconds exclude each other: 30f yields 30 times, while 2s, 500ms and
                // even 0f leave frames at 0 and wait on the real clock.
                if (frames > 0)
                {
                    for (var i = 0; i < frames; i++)
                    {
                        yield return null;
                    }
                }
                else
                {
                    yield return Wait.RealSeconds((float)seconds);
                }
                break;
            case "wait-for":
            {
                var text = step.Argument(0);
                var until = world.Clock.RealTime + WaitForTimeout;
                // The text is tested before the deadline, so one already shown costs no frame and
                // one that appears at the last moment still counts.
                while (!IsTextShown(text))
                {
                    if (world.Clock.RealTime > until)
                    {
                        Fail(step, $"no visible label read \"{text}\" within {WaitForTimeout:0} s");
                        yield break;
                    }
                    yield return null;
                }
                break;
            }
            case "screenshot":
                yield return Wait.EndOfFrame;
                if (world.ScreenCapture is null)
                {
                    Fail(step, "this run has no window to take a screenshot of (run it under a display or xvfb-run)");
                    yield break;
                }
                // A relative path is resolved against the current directory, and missing folders
                // are created. File errors are caught here because an exception leaving the step
                // would end the routine in Routine.Advance with Succeeded still null.
                try
                {
                    var path = Path.GetFullPath(step.Argument(0));
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    world.ScreenCapture.SaveScreenshot(path);
                    Log.Info($"script: screenshot written to {path}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    Fail(step, e.Message);
                }
                // Leaves the end-of-frame pass, so that the next step starts in the normal pass of
                // a later frame.
                yield return null;
                break;
            case "check-layout":
                if (LayoutCheck is null)
                {
                    Fail(step, "there is no screen to check");
                    yield break;
                }
                var problems = LayoutCheck();
                if (problems.Count > 0)
                {
                    Fail(step, string.Join("; ", problems));
                    yield break;
                }
                Log.Info("script: layout checked");
                break;
            case "log":
                Log.Info("script: " + string.Join(' ', step.Arguments));
                break;
            case "quit":
                // Makes Play stop after this step, skipping its own ending. The world quits here
                // whatever QuitWhenDone says.
                Succeeded = true;
                world.Quit();
                yield break;
            case "fill" or "stroke" or "undo":
            {
                IScriptCanvas? canvas = null;
                var until = world.Clock.RealTime + WaitForTimeout;
                // The page may still be loading.
                while ((canvas = Objects.FindAll<IScriptCanvas>().FirstOrDefault(c => c.IsReady)) is null)
                {
                    if (world.Clock.RealTime > until)
                    {
                        Fail(step, $"no colouring page was ready within {WaitForTimeout:0} s");
                        yield break;
                    }
                    yield return null;
                }
                var problem = Paint(canvas, step);
                if (problem is not null)
                {
                    Fail(step, problem);
                    yield break;
                }
                yield return null;
                break;
            }
        }
    }

    /// <summary>
    /// Returns the canvas's answer: null when done, else the reason, which Run passes to Fail.
    /// Number throws on text that is not a number, so it relies on the parser having checked the
    /// coordinates.
    /// </summary>
    static string? Paint(IScriptCanvas canvas, ScriptStep step)
    {
        static float Number(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        switch (step.Verb)
        {
            case "fill":
                // MathF.Round takes halves to the even neighbour: 10.6 becomes 11, but 20.5
                // becomes 20.
                return canvas.Fill((int)MathF.Round(Number(step.Argument(0))), (int)MathF.Round(Number(step.Argument(1))), step.Argument(2));
            case "stroke":
                var points = new List<System.Numerics.Vector2>();
                // Arguments 0 and 1 are the brush and the colour, so the pairs start at 2: 1 2 3 4
                // gives the points (1, 2) and (3, 4).
                for (var i = 2; i + 1 < step.Arguments.Count; i += 2)
                {
                    points.Add(new System.Numerics.Vector2(Number(step.Argument(i)), Number(step.Argument(i + 1))));
                }
                return canvas.Stroke(step.Argument(0), step.Argument(1), points);
            // Only undo is left, as Run sends just three verbs here.
            default:
                return canvas.Undo();
        }
    }

    /// <summary>Looks for a control for a short while (a screen may still be opening), then fails the step.</summary>
    IEnumerator Find(ScriptStep step, Func<object?> lookup)
    {
        var until = World!.Clock.RealTime + FindGrace;
        // The lookup also stores its match in the caller's variable, which is how Run gets the
        // control: an enumerator cannot return one. It runs once before any waiting, so a control
        // already there costs no frame.
        while (lookup() is null)
        {
            if (World.Clock.RealTime > until)
            {
                // Lists captions of every kind of control, interactable or not, so the wanted
                // label can appear here when its control is disabled or of another kind.
                var shown = string.Join(", ", VisibleCaptions().Select(c => $"\"{c}\""));
                Fail(step, $"no visible, interactable control \"{step.Argument(0)}\" (visible: {(shown.Length > 0 ? shown : "none")})");
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// A label starting with / names an object instead of a caption: /Menu/Play looks up Menu/Play,
    /// which also reaches controls that show no text. Otherwise the first control with that caption
    /// wins. Either way it must be visible and interactable, else the result is null and Find tries
    /// again.
    /// </summary>
    static T? FindControl<T>(string label) where T : class, IScriptControl
    {
        if (label.StartsWith('/'))
        {
            var target = Objects.Find(label[1..]);
            return target?.GetComponent<T>() is { IsVisible: true, IsInteractable: true } found ? found : null;
        }
        return Objects.FindAll<T>().FirstOrDefault(c => c.IsVisible && c.IsInteractable && Same(c.Caption, label));
    }

    /// <summary>
    /// Captions of controls count as well as labels, and they need only be visible: the text on a
    /// disabled button satisfies wait-for.
    /// </summary>
    static bool IsTextShown(string text) =>
        Objects.FindAll<ITextDisplay>().Any(t => t.IsVisible && Same(t.DisplayedText, text))
        || Objects.FindAll<IScriptControl>().Any(c => c.IsVisible && Same(c.Caption, text));

    static IEnumerable<string> VisibleCaptions() =>
        Objects.FindAll<IScriptControl>().Where(c => c.IsVisible && !string.IsNullOrWhiteSpace(c.Caption)).Select(c => c.Caption!.Trim()).Distinct();

    /// <summary>
    /// Ignores outer whitespace but not case. A control without a caption matches nothing, not even
    /// an empty label.
    /// </summary>
    static bool Same(string? shown, string wanted) =>
        shown is not null && string.Equals(shown.Trim(), wanted.Trim(), StringComparison.Ordinal);

    /// <summary>
    /// Sets frames for 30f and seconds for the other forms: 500ms gives 500 * 0.001 = 0.5, and a
    /// bare 2 means 2 seconds. The out values count only when the result is true.
    /// </summary>
    internal static bool TryParseDuration(string text, out double seconds, out int frames)
    {
        seconds = 0;
        frames = 0;
        text = text.Trim().ToLowerInvariant();
        if (text.EndsWith('f'))
        {
            // NumberStyles.None allows digits only, so -3f and 1.5f are refused.
            return int.TryParse(text[..^1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames >= 0;
        }
        var scale = 1.0;
        // Tested before the plain s, because 500ms ends in s too and would leave 500m, which does
        // not parse.
        if (text.EndsWith("ms", StringComparison.Ordinal))
        {
            scale = 0.001;
            text = text[..^2];
        }
        else if (text.EndsWith('s'))
        {
            text = text[..^1];
        }
        var ok = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0;
        seconds *= scale;
        return ok;
    }
}
