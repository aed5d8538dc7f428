using System.Numerics;
using Tintaria.Engine;
using Tintaria.Tools.Library.Definitions;

namespace Tintaria.Tools.Library.Models;

/// <summary>
/// The clips of a model: the looping idle of its root, with an event for every sound its handlers play, and for a
/// staged model (the bus) the clips of its later stages, which play on the body.
/// </summary>
public static class ModelAnimations
{
    const int SamplesPerCycle = 16;

    /// <summary>Clips live in the drawing's package beside its template, whose name a stage may share ("bus").</summary>
    public static string ClipName(string stage) => "clip/" + stage;

    /// <summary>The idle clip, named after the first stage when the drawing has stages, else "idle".</summary>
    public static AnimationClip Idle(DrawingDefinition drawing, ModelMotion motion, ModelRigging rig, ModelSpace space)
    {
        var handled = drawing.Sounds.Where(s => s.Operation is not null).ToList();
        var length = motion == ModelMotion.Drive ? 2f : handled.Count > 0 ? 8f : 4f;
        var clip = new AnimationClip(ClipName(drawing.Stages.Count > 0 ? drawing.Stages[0] : "idle"), length, isLooping: true);
        var h = space.Height;
        switch (motion)
        {
            case ModelMotion.Sway:
                Bob(clip, length, 1, h * 0.015f);
                clip.AddEulerCurve("", CurveInterpolation.Linear, Wave(length, 1, t => new Vector3(0, 0, 3 * Sin(t))));
                break;
            case ModelMotion.Animal:
                Bob(clip, length, 2, h * 0.01f);
                clip.AddScaleCurve("", CurveInterpolation.Linear, Wave(length, 2, t => new Vector3(1 + 0.015f * Sin(t), 1 + 0.025f * Sin(t), 1 + 0.015f * Sin(t))));
                if (rig.HeadPath is { } head)
                {
                    clip.AddEulerCurve(head, CurveInterpolation.Linear, Wave(length, 1, t => new Vector3(0, 6 * Sin(t + 0.25f), 5 * Sin(t))));
                }
                foreach (var tail in rig.Tails)
                {
                    for (var i = 0; i < tail.Count; i++)
                    {
                        var phase = i * 0.12f;
                        clip.AddEulerCurve(tail[i], CurveInterpolation.Linear, Wave(length, 4, t => new Vector3(0, 0, 10 * Sin(t - phase))));
                    }
                }
                break;
            case ModelMotion.Fly:
                Bob(clip, length, 1, h * 0.04f);
                clip.AddEulerCurve("", CurveInterpolation.Linear, Wave(length, 1, t => new Vector3(3 * Sin(t + 0.25f), 0, 5 * Sin(t))));
                break;
            case ModelMotion.Kite:
                clip.AddPositionCurve("", CurveInterpolation.Linear, Wave(length, 1, t => new Vector3(space.Width * 0.03f * Sin(t), h * 0.03f * Sin(2 * t), 0)));
                clip.AddEulerCurve("", CurveInterpolation.Linear, Wave(length, 1, t => new Vector3(0, 8 * Sin(t + 0.25f), 9 * Sin(t))));
                break;
            case ModelMotion.Swim:
                Bob(clip, length, 1, h * 0.03f);
                for (var i = 0; i < rig.Spine.Count; i++)
                {
                    var phase = i * 0.15f;
                    var amplitude = 6 + 6f * i / Math.Max(1, rig.Spine.Count - 1);
                    clip.AddEulerCurve(rig.Spine[i], CurveInterpolation.Linear, Wave(length, 2, t => new Vector3(0, amplitude * Sin(t - phase), 0)));
                }
                break;
            case ModelMotion.Drive:
                Bob(clip, length, 8, h * 0.004f);
                break;
        }
        for (var i = 0; i < handled.Count; i++)
        {
            clip.AddEvent(1f + i * (length - 2f) / handled.Count, handled[i].Operation!);
        }
        return clip;
    }

    /// <summary>The second stage (played once): the body rolls forward and back with its wheels turning, and the
    /// horn sounds as it sets off.</summary>
    public static AnimationClip DriveOff(string name, ModelRigging rig, ModelSpace space)
    {
        const float length = 4f;
        var clip = new AnimationClip(ClipName(name), length);
        var x = space.Width * 0.06f;
        clip.AddPositionCurve("", CurveInterpolation.Smooth, (0, Vector3.Zero), (1.5f, new Vector3(x, 0, 0)), (3f, new Vector3(-x * 0.3f, 0, 0)), (length, Vector3.Zero));
        foreach (var spinner in rig.SpinnerPaths)
        {
            clip.AddEulerCurve(spinner, CurveInterpolation.Linear, (0, Vector3.Zero), (1.5f, new Vector3(0, 0, -180)), (3f, new Vector3(0, 0, 60)), (length, Vector3.Zero));
        }
        if (rig.StageSoundPath is { } horn)
        {
            clip.AddEnabledCurve(horn, "AudioSource", (0, false), (0.2f, true));
        }
        return clip;
    }

    /// <summary>The third stage (looping): a happy bounce with the wheels spinning.</summary>
    public static AnimationClip Bounce(string name, ModelRigging rig, ModelSpace space)
    {
        const float length = 1.5f;
        var clip = new AnimationClip(ClipName(name), length, isLooping: true);
        clip.AddPositionCurve("", CurveInterpolation.Linear, Wave(length, 2, t => new Vector3(0, space.Height * 0.015f * MathF.Abs(Sin(t / 2)), 0)));
        foreach (var spinner in rig.SpinnerPaths)
        {
            clip.AddEulerCurve(spinner, CurveInterpolation.Linear, Wave(length, 1, t => new Vector3(0, 0, -360 * t)));
        }
        return clip;
    }

    static void Bob(AnimationClip clip, float length, int cycles, float height) =>
        clip.AddPositionCurve("", CurveInterpolation.Linear, Wave(length, cycles, t => new Vector3(0, height * (0.5f - 0.5f * Cos(t)), 0)));

    /// <summary>Keys of <paramref name="value"/> over <paramref name="cycles"/> whole cycles, given the phase t in
    /// cycles (0..cycles), so the clip loops without a jump.</summary>
    static (float, Vector3)[] Wave(float length, int cycles, Func<float, Vector3> value)
    {
        var count = cycles * SamplesPerCycle;
        return Enumerable.Range(0, count + 1)
            .Select(k => (length * k / count, value((float)k / SamplesPerCycle)))
            .ToArray();
    }

    static float Sin(float cycles) => MathF.Sin(cycles * 2 * MathF.PI);

    static float Cos(float cycles) => MathF.Cos(cycles * 2 * MathF.PI);
}
