/*
 * Feeds scripted capture verdicts to SteadyProblem.Next, one per simulated frame, and checks which
 * problem the hint then shows. The theory plays the sequences of Runs and compares the answer at
 * the end of each run, while the fact counts the changes over a fast alternating sequence. Each
 * sequence goes through a single SteadyProblem, because its answer depends on the verdicts and
 * times it was given before.
 */
using Lumo.Scenes;
using Tintaria.Tracker.Quality;

namespace Lumo.Tests.Scenes;

public sealed class SteadyProblemTests
{
    /// <summary>
    /// Seconds passed to Next with each verdict: a run of 12 frames lasts 0.4 s, one of 2 frames
    /// about 0.07 s.
    /// </summary>
    const float Frame = 1 / 30f;

    // Verdicts frame by frame, as runs of (verdict, frames): what the hint shows after each run.
    public static TheoryData<string, (CaptureProblem, int)[], CaptureProblem[]> Runs => new()
    {
        {
            "held for a moment brings the hint up, free for a moment takes it down",
            [(CaptureProblem.Blurred, 12), (CaptureProblem.None, 12)],
            [CaptureProblem.Blurred, CaptureProblem.None]
        },
        {
            "a frame or two held now and then shows nothing",
            [(CaptureProblem.Glare, 2), (CaptureProblem.None, 4), (CaptureProblem.Glare, 2), (CaptureProblem.None, 4)],
            [CaptureProblem.None, CaptureProblem.None, CaptureProblem.None, CaptureProblem.None]
        },
        {
            "once up, a page held and let go by turns keeps the hint up without blinking",
            [(CaptureProblem.Blurred, 12), (CaptureProblem.None, 3), (CaptureProblem.Blurred, 3), (CaptureProblem.None, 3), (CaptureProblem.Blurred, 3)],
            [CaptureProblem.Blurred, CaptureProblem.Blurred, CaptureProblem.Blurred, CaptureProblem.Blurred, CaptureProblem.Blurred]
        },
        {
            "the words change for a problem that lasts, not for a frame of another",
            [(CaptureProblem.Blurred, 12), (CaptureProblem.Glare, 2), (CaptureProblem.Blurred, 2), (CaptureProblem.Glare, 12)],
            [CaptureProblem.Blurred, CaptureProblem.Blurred, CaptureProblem.Blurred, CaptureProblem.Glare]
        },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_hint_follows_lasting_verdicts_only(string what, (CaptureProblem, int)[] runs, CaptureProblem[] shown)
    {
        var steady = new SteadyProblem();
        var seen = new List<CaptureProblem>();
        foreach (var (verdict, frames) in runs)
        {
            var last = CaptureProblem.None;
            for (var f = 0; f < frames; f++)
            {
                last = steady.Next(verdict, Frame);
            }
            // Only the last answer of a run is compared, so shown needs exactly one entry per run.
            seen.Add(last);
        }
        Assert.True(shown.SequenceEqual(seen), $"{what}: {string.Join(", ", seen)}");
    }

    // Every change the hint makes over a child's jittery second: a few at most, where each verdict would make dozens.
    [Fact]
    public void A_jittery_second_changes_the_hint_a_few_times_at_most()
    {
        var steady = new SteadyProblem();
        // Three frames of Blurred alternate with three of None, where a multiple of 7 gives Glare
        // instead: frames 18 to 20 are Blurred, 21 is Glare, 22 and 23 are None.
        var verdicts = Enumerable.Range(0, 90).Select(f => (f / 3 % 2 == 0) ? CaptureProblem.Blurred : f % 7 == 0 ? CaptureProblem.Glare : CaptureProblem.None);
        var (changes, previous) = (0, CaptureProblem.None);
        foreach (var verdict in verdicts)
        {
            var now = steady.Next(verdict, Frame);
            changes += now == previous ? 0 : 1;
            previous = now;
        }
        // Counting starts from None, so the hint coming up is already one change and leaves room
        // for one more.
        Assert.InRange(changes, 0, 2);
    }
}
