/*
 * Checks the script language in two halves: ScriptParser.Parse, which turns text into steps and
 * throws FormatException for a malformed one, and ScriptRunner, which carries the steps out while
 * the world is stepped. The run tests put fake controls in the world first, then launch a parsed
 * script and step frames. Succeeded has three states: null while the script runs, then true or
 * false, with FailureMessage giving the reason for a failure.
 */
using Tintaria.Engine;

namespace Tintaria.Engine.Tests;

public class ScriptTests : WorldTest
{
    sealed class FakeButton : Behaviour, IPressable
    {
        public string? Caption { get; set; }
        /// <summary>
        /// Follows the active state, so deactivating the scene object is what hides the button from
        /// a script.
        /// </summary>
        public bool IsVisible => IsActiveAndEnabled;
        public bool IsInteractable { get; set; } = true;
        public int Presses;

        public void Press() => Presses++;
    }

    sealed class FakeLabel : Behaviour, ITextDisplay
    {
        public string DisplayedText { get; set; } = "";
        public bool IsVisible => IsActiveAndEnabled;
    }

    sealed class BackWatcher : Behaviour
    {
        public int Seen;

        protected override void Update()
        {
            if (World!.Input.BackReleased)
            {
                Seen++;
            }
        }
    }

    /// <summary>
    /// Object name and caption are the same text, so a script can reach the button by label or,
    /// with a leading slash, by path.
    /// </summary>
    FakeButton Button(string caption) { var b = new SceneObject(caption).AddComponent<FakeButton>(); b.Caption = caption; return b; }

    ScriptRunner RunScript(string text, int frames = 400)
    {
        var runner = ScriptRunner.Launch(ScriptParser.Parse(text), quitWhenDone: false);
        // The frame cap ends the loop for a script that does not finish. Succeeded is then still
        // null, which fails Assert.True and Assert.False alike.
        for (var i = 0; i < frames && runner.Succeeded is null; i++)
        {
            World.Step();
        }
        return runner;
    }

    [Fact]
    public void Presses_by_label_and_path_waits_and_sends_the_back_key()
    {
        var play = Button("Play now");
        var hidden = Button("Hidden");
        hidden.SceneObject.SetActive(false);
        var back = new SceneObject("watch").AddComponent<BackWatcher>();
        // Label and path lead to the same button, hence two presses. The last wait keeps the world
        // stepping after the back step; without it the loop could stop before BackWatcher's Update
        // has seen the key.
        var runner = RunScript("""
            # comments and blank lines are skipped

            press "Play now"
            press "/Play now"
            wait 10f
            back
            wait 0.1s
            """);
        Assert.True(runner.Succeeded, runner.FailureMessage);
        Assert.Equal(2, play.Presses);
        Assert.Equal(1, back.Seen);
        Assert.Equal(0, hidden.Presses);
    }

    /// <summary>
    /// These scripts get through the parser, "wait soon" included, and fail when the step is
    /// carried out; a parse error would throw out of RunScript instead.
    /// </summary>
    [Theory]
    [InlineData("press Hidden", "no visible, interactable control \"Hidden\"")]
    [InlineData("press Locked", "no visible, interactable control \"Locked\"")]
    [InlineData("wait soon", "say how long")]
    public void A_step_that_cannot_be_carried_out_fails_the_run(string script, string why)
    {
        Button("Hidden").SceneObject.SetActive(false);
        Button("Locked").IsInteractable = false;
        var runner = RunScript(script);
        Assert.False(runner.Succeeded);
        Assert.Contains(why, runner.FailureMessage);
        Assert.Contains("line 1", runner.FailureMessage);
    }

    [Fact]
    public void Wait_for_ends_when_a_label_reads_the_text()
    {
        var label = new SceneObject("label").AddComponent<FakeLabel>();
        var runner = ScriptRunner.Launch(ScriptParser.Parse("wait-for Ready"), quitWhenDone: false);
        // The label still reads an empty text here, so the runner must be undecided after 20
        // frames.
        World.Run(20);
        Assert.Null(runner.Succeeded);
        label.DisplayedText = "Ready";
        World.Run(3);
        Assert.True(runner.Succeeded);
    }

    [Theory]
    [InlineData("jump now")]
    [InlineData("press \"unclosed")]
    public void Malformed_scripts_are_refused_with_the_line(string script) =>
        Assert.Contains("line 1", Assert.Throws<FormatException>(() => ScriptParser.Parse(script)).Message);

    /// <summary>
    /// For stroke, the numbers after tool and colour are read as X Y pairs: "10 20 30" is refused
    /// for having too few points, while "10 20 30 40 50" has two points and a lone 50 without its
    /// Y.
    /// </summary>
    [Theory]
    [InlineData("focus sideways", "unknown argument \"sideways\"")]
    [InlineData("back twice", "extra argument \"twice\"")]
    [InlineData("quit now", "extra argument \"now\"")]
    [InlineData("press Play Now", "extra argument \"Now\"")]
    [InlineData("toggle Music maybe", "unknown argument \"maybe\"")]
    [InlineData("toggle Music on off", "extra argument \"off\"")]
    [InlineData("wait 2s 3s", "extra argument \"3s\"")]
    [InlineData("wait-for", "missing TEXT")]
    [InlineData("screenshot a.png b.png", "extra argument \"b.png\"")]
    [InlineData("press", "missing TEXT")]
    [InlineData("fill 10 20", "missing COLOUR")]
    [InlineData("fill ten 20 red", "\"ten\" is not a page coordinate")]
    [InlineData("fill 10 20 red blue", "extra argument \"blue\"")]
    [InlineData("stroke crayon red 10 20", "at least two points")]
    [InlineData("stroke crayon red 10 20 30", "at least two points")]
    [InlineData("stroke crayon red 10 20 30 40 50", "the point \"50\" has no Y")]
    [InlineData("stroke crayon red 10 20 30 x", "\"x\" is not a page coordinate")]
    [InlineData("undo twice", "extra argument \"twice\"")]
    public void A_step_with_a_missing_extra_or_unknown_argument_is_refused_with_its_line(string step, string why)
    {
        var message = Assert.Throws<FormatException>(() => ScriptParser.Parse($"# a comment\nwait 1f\n{step}\n")).Message;
        Assert.StartsWith("line 3: ", message);
        Assert.Contains(why, message);
    }

    [Fact]
    public void Colouring_steps_read_their_page_points()
    {
        // Within quotes # belongs to the argument, so the colour survives, while the bare #
        // further on starts a comment. Numbers stay as the text written, as "3.5" shows.
        var steps = ScriptParser.Parse("fill 416 1168 orange\nstroke felt:large \"#112233\" 1 2 3.5 4 5 6 # a comment\nundo\n");
        Assert.Equal(["fill", "stroke", "undo"], steps.Select(s => s.Verb));
        Assert.Equal(["felt:large", "#112233", "1", "2", "3.5", "4", "5", "6"], steps[1].Arguments);
    }

    [Fact]
    public void Steps_with_the_arguments_they_take_are_read()
    {
        var steps = ScriptParser.Parse("press \"Play now\"\ntoggle Music OFF\nfocus on\nback\nlog any number of words\nlog\nquit # done\n");
        Assert.Equal(["press", "toggle", "focus", "back", "log", "log", "quit"], steps.Select(s => s.Verb));
        Assert.Equal(["Music", "OFF"], steps[1].Arguments);
        // Index 4 is the first log, whose "any number of words" makes four arguments; the second
        // log shows that none is accepted too.
        Assert.Equal(4, steps[4].Arguments.Count);
    }
}
