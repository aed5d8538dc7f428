using System.Globalization;
using System.Numerics;
using Lumo.Localisation;
using Lumo.Shell;
using Raylib_cs;
using Image = Tintaria.Host.UI.Image;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.Recording;
using Tintaria.Host.UI;

namespace Lumo.Scenes;

/// <summary>
/// The AR scene's recording controls: record buttons (over the live view, and over the drawing's background where
/// the scene has that camera), which the scene shows and hides; while recording, a red dot with the elapsed time
/// and a stop button; a short note while the file is written and when it is saved, and a clear message when it
/// could not be. The recorder itself shares the file 2 s after it is saved.
/// </summary>
public sealed class RecordControls : Behaviour
{
    const float MessageSeconds = 5f;

    static readonly Color Shade = new(20, 20, 30, 190);

    public ARVideoRecorder? recorder;

    /// <summary>Records the view over the live camera picture.</summary>
    public Button? recordButton;

    /// <summary>Records the view over the drawing's background; none in a scene without that camera.</summary>
    public Button? recordButtonBG;

    /// <summary>
    /// Holds the record buttons: hidden while a recording runs or is written. Each button's own shown state is the
    /// scene's to set, and stays as the scene left it.
    /// </summary>
    public SceneObject? buttons;

    public SceneObject? indicator;
    public Image? dot;
    public Label? elapsedText;
    public SceneObject? notePanel;
    public Label? note;

    float noteUntil;
    int shownSeconds = -1;

    protected override void OnEnable()
    {
        if (recorder is not null)
        {
            recorder.Failed += OnFailed;
            recorder.Saved += OnSaved;
        }
    }

    protected override void OnDisable()
    {
        if (recorder is not null)
        {
            recorder.Failed -= OnFailed;
            recorder.Saved -= OnSaved;
        }
    }

    protected override void Update()
    {
        if (recorder is null)
        {
            return;
        }
        var recording = recorder.IsRecording;
        var idle = !recording && !recorder.IsFinishing;
        if (buttons is not null && buttons.ActiveSelf != idle)
        {
            buttons.SetActive(idle);
        }
        indicator?.SetActive(recording);
        if (recording && elapsedText is not null && dot is not null)
        {
            var seconds = (int)recorder.Elapsed;
            if (seconds != shownSeconds)
            {
                // A new string only once a second, not every frame.
                shownSeconds = seconds;
                elapsedText.Text = string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
            }
            // The dot blinks once a second, as on a camera.
            dot.Color = dot.Color with { A = (byte)(recorder.Elapsed % 1 < 0.6 ? 255 : 70) };
        }
        if (recorder.IsFinishing)
        {
            Say("video_saving", 0);
        }
        else if (noteUntil <= World!.Clock.Time)
        {
            notePanel?.SetActive(false);
        }
    }

    void OnSaved(string path) => Say("video_saved", ARVideoRecorder.ShareDelay);

    void OnFailed(RecordingException problem) => Say(problem.Fault switch
    {
        RecordingFault.DiskFull => "recording_disk_full",
        RecordingFault.Unavailable => "recording_unavailable",
        _ => "recording_failed",
    }, MessageSeconds);

    void Say(string key, float seconds)
    {
        if (note is null || notePanel is null)
        {
            return;
        }
        note.Text = LocalisationSystem.GetLanguageValue(key);
        notePanel.SetActive(true);
        noteUntil = (float)World!.Clock.Time + seconds;
    }

    /// <summary>
    /// Adds the recorder and its controls to the loaded scene: a record button filming <paramref name="liveCamera"/>'s
    /// view and, given <paramref name="bgCamera"/>, one filming that camera's view; both shown, for the scene to hide.
    /// </summary>
    public static RecordControls Build(Camera liveCamera, Camera? bgCamera = null)
    {
        var holder = new SceneObject("Recording");
        holder.SetActive(false);
        var canvas = Theme.Canvas("Recording", 30, holder);
        holder.AddComponent<RectTransform>();
        var recorder = holder.AddComponent<ARVideoRecorder>();
        (recorder.liveCamera, recorder.bgCamera) = (liveCamera, bgCamera);
        var controls = holder.AddComponent<RecordControls>();
        controls.recorder = recorder;

        controls.buttons = UiFactory.Element(canvas, "Record buttons").SceneObject;
        controls.recordButton = RecordButton(controls.buttons, "Record", recorder.StartRecordingLive);
        if (bgCamera is not null)
        {
            controls.recordButtonBG = RecordButton(controls.buttons, "Record background", recorder.StartRecordingBG);
        }

        var pill = UiFactory.Panel(canvas, "Indicator", Shade, 60);
        pill.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(640, 160), new Vector2(0, -290));
        var dot = UiFactory.Panel(pill, "Dot", new Color(235, 40, 40, 255), 30);
        dot.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(50, 0));
        var time = Theme.Text(pill, "Elapsed", "0:00", 64, Color.White, bold: true);
        time.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(200, 120), new Vector2(140, 0));
        var stop = Theme.Button(pill, "Stop", "Stop", new Color(235, 40, 40, 255), 52);
        MenuFrame.Localise(stop.GetComponentInChildren<Label>(includeInactive: true)!, "stop");
        stop.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(240, 130), new Vector2(-30, 0));
        stop.OnClick.AddListener(recorder.StopRecording);
        pill.SceneObject.SetActive(false);
        (controls.indicator, controls.dot, controls.elapsedText) = (pill.SceneObject, dot, time);

        // Notes stand on a dark panel, readable over any picture.
        var panel = UiFactory.Panel(canvas, "Note", Shade, 40);
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(940, 180), new Vector2(0, -470));
        panel.RaycastTarget = false;
        var note = Theme.Text(panel, "Text", "", 46, Color.White, bold: true);
        note.GetComponent<RectTransform>()!.Stretch(20);
        note.BestFit = true;
        panel.SceneObject.SetActive(false);
        (controls.notePanel, controls.note) = (panel.SceneObject, note);
        holder.SetActive(true);
        return controls;
    }

    // Bottom right: the tracker's overlay, when shown, takes the bottom left.
    static Button RecordButton(SceneObject parent, string name, Action start)
    {
        var record = Theme.Button(parent.GetComponent<RectTransform>()!, name, "Record", Theme.Coral);
        MenuFrame.Localise(record.GetComponentInChildren<Label>(includeInactive: true)!, "record");
        record.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(340, 170), new Vector2(-60, 140));
        record.OnClick.AddListener(start);
        return record;
    }
}
