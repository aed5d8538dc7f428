using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.Recording;

namespace Tintaria.Bench.Recording;

/// <summary>
/// Shows its object (a white quad in front of the AR camera) for a moment from each of the given times of a
/// recording clock, counted from <see cref="Origin"/>. Like any animation it goes by the time of the frame being
/// drawn, so a flash is on in the first frame that began at or after its time.
/// </summary>
sealed class FlashOnTheClock : Behaviour
{
    public const double FlashSeconds = 0.1;

    public IRecordingClock? Clock { get; set; }

    public SceneObject? Flash { get; set; }

    /// <summary>Clock seconds at which the event times' zero falls (when the microphone started).</summary>
    public double Origin { get; set; }

    /// <summary>The flashes' times, in seconds from <see cref="Origin"/>, in increasing order.</summary>
    public IReadOnlyList<double> Times { get; set; } = [];

    /// <summary>For each flash, how long after its time the first frame showing it began (seconds).</summary>
    public List<double> Lateness { get; } = [];

    int next;

    /// <summary>A white quad filling the view of the camera on <paramref name="camera"/>, in front of its background plane, hidden.</summary>
    public static SceneObject WhiteQuad(Transform camera)
    {
        var quad = new SceneObject("Flash");
        quad.Transform.SetParent(camera, keepWorldPlacement: false);
        quad.Transform.LocalPosition = new Vector3(0, 0, -1);
        quad.Transform.LocalScale = new Vector3(8, 8, 1);
        quad.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Quad("Flash");
        var material = new Material(Shader.Find("Unlit/Texture")!, "Flash") { Color = Vector4.One };
        quad.AddComponent<MeshRenderer>().SharedMaterial = material;
        quad.SetActive(false);
        return quad;
    }

    protected override void LateUpdate()
    {
        if (Flash is null)
        {
            return;
        }
        var t = Clock is null ? double.NegativeInfinity : RecordingClock.Seconds(Clock.FrameTimestamp) - Origin;
        while (next < Times.Count && t >= Times[next] + FlashSeconds)
        {
            next++;
        }
        var on = next < Times.Count && t >= Times[next];
        if (on && !Flash.ActiveSelf)
        {
            Lateness.Add(t - Times[next]);
        }
        Flash.SetActive(on);
    }
}
