/*
 * Checks listeners that a template stores by target and operation name, and how they behave once
 * the template is copied. MenuTemplate builds a menu whose button and toggle call a ScoreBoard,
 * and the tests instantiate it, press the copies and read the boards back. A target inside the
 * template is replaced by the copy's own counterpart, while a target outside it stays shared by
 * the copies. The last test leaves templates aside and covers adding and removing run-time
 * listeners.
 */
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Tintaria.Host.Tests.UI;

/// <summary>A menu-like component whose operations controls call by name.</summary>
public sealed class ScoreBoard : Behaviour
{
    public int Score { get; set; }

    public List<bool> Switches { get; } = [];

    public string LastLink { get; set; } = "";

    public void AddPoint() => Score++;

    public void AddPoints(int points) => Score += points;

    public void OpenLink(string url) => LastLink = url;

    /// <summary>
    /// Private on purpose of the test: it would leave a score of -100, so a wrongly permitted call
    /// shows up in the total.
    /// </summary>
    void Reset() => Score = -100;

    public void MusicSwitched(bool on) => Switches.Add(on);

    public void Explode() => throw new InvalidOperationException("boom");
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the window,
/// the log event and the screen override are shared.
/// </summary>
[Collection("Window")]
public sealed class PersistentListenerTests(WindowFixture fixture)
{
    static Template MenuTemplate() => Template.Create("Menu", root =>
    {
        root.AddComponent<Canvas>();
        var board = root.AddComponent<ScoreBoard>();
        var play = Template.AddChild(root, "Play");
        play.AddComponent<RectTransform>().Stretch();
        var button = play.AddComponent<Button>();
        // The button gets six calls in a fixed order. Explode and the unknown name come before
        // AddPoints and OpenLink, so those two take effect only if a failing call does not end the
        // run.
        button.OnClick.AddPersistentListener(board, nameof(ScoreBoard.AddPoint));
        button.OnClick.AddPersistentListener(board, nameof(ScoreBoard.Explode));
        button.OnClick.AddPersistentListener(board, "NoSuchOperation");
        button.OnClick.AddPersistentListener(board, nameof(ScoreBoard.AddPoints), PersistentArgument.Int).IntValue = 10;
        button.OnClick.AddPersistentListener(board, nameof(ScoreBoard.OpenLink), PersistentArgument.String).StringValue = "https://example.org/page.pdf";
        // Not public: a template cannot reach it.
        button.OnClick.AddPersistentListener(board, "Reset");
        var music = Template.AddChild(root, "Music");
        var toggle = music.AddComponent<Toggle>();
        // EventValue forwards the toggle's new state, whereas the Bool listener below passes its
        // stored false whatever the state is.
        toggle.OnValueChanged.AddPersistentListener(board, nameof(ScoreBoard.MusicSwitched), PersistentArgument.EventValue);
        // A listener of the template's own scene object: hides the menu's "Music" part.
        toggle.OnValueChanged.AddPersistentListener(music, nameof(SceneObject.SetActive), PersistentArgument.Bool).BoolValue = false;
    });

    [Fact]
    public void Copies_of_a_template_call_their_own_components_and_keep_no_run_time_listeners()
    {
        using var ui = new UiWorld(fixture);
        var template = MenuTemplate();
        var first = Objects.Instantiate(template);
        // Both copies are made before the run-time listener is added to the first, and the second
        // must end with none.
        var second = Objects.Instantiate(template);
        var firstButton = first.GetComponentInChildren<Button>()!;
        var extra = 0;
        firstButton.OnClick.AddListener(() => extra++);
        var errors = new List<string>();
        void Collect(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        }
        // The log event is static, so the finally block must detach the collector even when the
        // press throws, or it would go on collecting in later tests.
        Log.MessageLogged += Collect;
        try
        {
            firstButton.Press();
        }
        finally
        {
            Log.MessageLogged -= Collect;
        }

        var firstBoard = first.GetComponent<ScoreBoard>()!;
        // AddPoint gives 1 and AddPoints gives 10, making 11. Had Reset been reached as the last
        // call, the score would be -100.
        Assert.Equal(11, firstBoard.Score);
        Assert.Equal("https://example.org/page.pdf", firstBoard.LastLink);
        Assert.Equal(1, extra);
        Assert.Equal(0, second.GetComponent<ScoreBoard>()!.Score);
        Assert.Equal(0, template.Root.GetComponent<ScoreBoard>()!.Score);
        // A throwing listener and a missing operation are logged; the others still ran.
        Assert.Contains(errors, e => e.Contains("boom"));
        Assert.Contains(errors, e => e.Contains("NoSuchOperation"));
        Assert.Contains(errors, e => e.Contains("Reset"));

        var secondButton = second.GetComponentInChildren<Button>()!;
        Assert.Equal(0, secondButton.OnClick.ListenerCount);
        // Calls that cannot be resolved are still copied, so the count is six and not four.
        Assert.Equal(6, secondButton.OnClick.PersistentCalls.Count);
        Assert.All(secondButton.OnClick.PersistentCalls, c => Assert.True(c.Target == second.GetComponent<ScoreBoard>()));
    }

    [Fact]
    public void A_toggle_copy_passes_its_new_state_to_its_own_copy_of_the_target()
    {
        using var ui = new UiWorld(fixture);
        var template = MenuTemplate();
        var copy = Objects.Instantiate(template);
        var toggle = copy.GetComponentInChildren<Toggle>()!;

        toggle.IsOn = true;

        Assert.Equal([true], copy.GetComponent<ScoreBoard>()!.Switches);
        // The stored listener hid the copy's Music part. The template's own part stays active,
        // which shows that scene object targets are redirected as well as components.
        Assert.False(copy.Transform.Find("Music")!.SceneObject.ActiveSelf);
        Assert.True(template.Root.Transform.Find("Music")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_listener_outside_the_template_stays_pointed_at_the_same_object()
    {
        using var ui = new UiWorld(fixture);
        var outside = new SceneObject("Scene board").AddComponent<ScoreBoard>();
        var template = Template.Create("Button", root =>
        {
            root.AddComponent<Canvas>();
            root.AddComponent<Button>().OnClick.AddPersistentListener(outside, nameof(ScoreBoard.AddPoint));
        });

        Objects.Instantiate(template).GetComponent<Button>()!.Press();
        // Each copy is pressed once and both add to the one outside board, giving 2.
        Objects.Instantiate(template).GetComponent<Button>()!.Press();

        Assert.Equal(2, outside.Score);
    }

    [Fact]
    public void Run_time_listeners_can_be_replaced()
    {
        using var ui = new UiWorld(fixture);
        var canvas = ui.Canvas("canvas");
        var (button, clicks) = UiWorld.Button(canvas, "yes", new Raylib_cs.Rectangle(0, 0, 100, 100));
        var cleared = new List<string>();
        // This also drops the counter that UiWorld.Button attached, which is why clicks() is still
        // 0 at the end.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => cleared.Add("A"));
        button.OnClick.RemoveAllListeners();
        // The delegate is kept in a variable because RemoveListener needs an equal one; a second
        // lambda with the same body would not match.
        Action clearB = () => cleared.Add("B");
        button.OnClick.AddListener(clearB);

        button.Press();
        button.OnClick.RemoveListener(clearB);
        button.Press();

        // Only the first press finds a listener: A was removed before it and B before the second
        // press.
        Assert.Equal(["B"], cleared);
        Assert.Equal(0, clicks());
    }
}
