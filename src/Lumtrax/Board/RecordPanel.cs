/*
 * Builds the recorder object, the behaviour that runs the recording panel, and the panel itself.
 * Build creates the BasicAudio behaviour first, then makes each control and stores it in that
 * behaviour's fields, with Waveform and Buttons doing the same for their parts. Presses and slider
 * changes then go to the behaviour, except for the close button, which calls the controller.
 * MainScene.Build must run this before it sets the texture of the controller's Rawimage, since
 * that image is created here.
 */
using System.Numerics;
using Lumtrax.Controller;
using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;
using Lumtrax.Recorder;

namespace Lumtrax.Board;

/// <summary>The recorder and the post-recording panel: "OutputRecorder" with the recorder, "SpecificToThisScene"
/// with the recorder panel behaviour and its preview sources, and "RecordPanel" sliding up from below the
/// board on "RecPanelisActive", with the clip chooser, time, waveform between its two crop marks, play head,
/// play/stop, crop, silence cut, share, capture volume and status line.</summary>
internal static class RecordPanel
{
    /// <summary>
    /// The panel opens centred at x = (1280 - 900) / 2 = 190 and y = (720 - 490) / 2 = 115, and
    /// waits at y = 740, 20 below the canvas. Inner leaves a margin of 20 on both sides.
    /// </summary>
    private const float W = 900, H = 490;
    private const float ClosedY = MainScene.Height + 20;
    private const float Inner = W - 40;

    /// <summary>
    /// The play and stop icons and the pressed face are public because the rows of RecordsList use
    /// them too, so both players look alike.
    /// </summary>
    public static readonly Picture PlayIcon = new("PlayIcon") { Fill = Color.Clear, Icon = "play", IconColor = Colors.Cyan };
    public static readonly Picture StopIcon = new("StopIcon") { Fill = Color.Clear, Icon = "stop", IconColor = Colors.Orange };
    public static readonly Picture Pressed = new("PlayPressed") { Fill = Colors.PadEdge, CornerRadius = 8 };
    private static readonly Picture Close = new("RecordPanelClose") { Fill = Colors.PadFace, CornerRadius = 8, Icon = "close" };

    public static BasicAudio Build(SceneObject canvas, SequencerEngineScript controller)
    {
        canvas.Scene.CreateObject("OutputRecorder").Add(new Quendal());

        // Zero-sized because it draws nothing: it only carries the behaviour and, as children, its
        // two audio sources.
        var holder = Ui.Rect(canvas, "SpecificToThisScene", 0, 0, 0, 0);
        var panelBehaviour = holder.Add(new BasicAudio());
        panelBehaviour.currentAsrc = holder.AddChild("RecordPreview").Add(new AudioSource());
        panelBehaviour.jungleLoop = holder.AddChild("RecordMusic").Add(new AudioSource());

        var panel = Ui.Rect(canvas, "RecordPanel", (MainScene.Width - W) / 2, ClosedY, W, H);
        Ui.Picture(panel, Pictures.Panel);
        var animator = panel.Add(new PanelAnimator());
        animator.AddBool("RecPanelisActive");
        animator.BindSlide("RecPanelisActive", panel.Require<LayoutRect>(),
            new Vector2((MainScene.Width - W) / 2, ClosedY), new Vector2((MainScene.Width - W) / 2, (MainScene.Height - H) / 2));

        Ui.Label(panel, "RecordPanelTitle", 20, 12, 180, 40, "RECORDING", 22, Colors.Dim, TextAlign.Left);
        var chooser = Ui.Rect(panel, "RecordDropdown", 200, 12, 380, 40);
        Ui.Picture(chooser, Pictures.Flat);
        var dropdown = chooser.Add(new Dropdown());
        // Takes index 0 before the listener is attached, so adding it cannot call DropdownChanged.
        // Clips added later come after it.
        dropdown.Options.Add("Recordings");
        panelBehaviour.recordDropdown = dropdown;
        dropdown.OnValueChanged.AddListener(panelBehaviour.DropdownChanged);
        panelBehaviour.time = Ui.Label(panel, "RecordTime", 596, 12, 220, 40, "0:00", 22, Colors.Text, TextAlign.Right);
        var close = Ui.Button(panel, "RecordPanelClose", W - 64, 12, 44, 40, Close);
        MainScene.Bind(close, controller, nameof(SequencerEngineScript.RECORD_PANEL_OFF));

        Waveform(panel, panelBehaviour, controller);
        Buttons(panel, panelBehaviour);

        Ui.Label(panel, "CaptureVolumeText", 20, 364, 110, 36, "Capture", 18, Colors.Dim, TextAlign.Left);
        // The slider already stands at 0.8 when the listener is attached, so OutputVolumeChange
        // hears only later changes, not this starting value.
        var volume = Ui.Slider(panel, "CaptureVolume", 130, 372, 240, 20, 0, 1, false, 0.8f);
        volume.OnValueChanged.AddListener(panelBehaviour.OutputVolumeChange);
        panelBehaviour.info = Ui.Label(panel, "RecordStatus", 390, 364, 490, 36, "", 18, Colors.Cyan, TextAlign.Left);

        // The live view of the visualizer, which a recording's thumbnail copies; the scene gives it its
        // picture once the visualizer is built.
        var view = Ui.Rect(panel, "RecordingView", 20, 410, 120, 68);
        // MainScene.Build dereferences this field right after the panel is built; left null, it
        // would throw there.
        controller.Rawimage = view.Add(new TextureImage());
        Ui.Label(panel, "RecordingViewText", 152, 410, 300, 68, "Thumbnail", 18, Colors.Dim, TextAlign.Left);

        // Added last, so it is drawn over the other controls, across the waveform. It starts
        // hidden, and the behaviour reaches it through popUp.
        var busy = Ui.Rect(panel, "SavingPopUp", (W - 300) / 2, 150, 300, 80);
        Ui.Picture(busy, Pictures.Panel);
        Ui.Label(Ui.Fill(busy, "SavingText"), "Saving…", 22, Colors.Text);
        busy.Hide();
        panelBehaviour.popUp = busy;
        return panelBehaviour;
    }

    // Right mark above the picture, left mark below it, the play head under both.
    private static void Waveform(SceneObject panel, BasicAudio panelBehaviour, SequencerEngineScript controller)
    {
        // The three sliders and the picture share x = 20 and width 860, so the same fraction of
        // the clip lines up on all of them. The right mark starts at the maximum and the left at
        // the minimum, which selects the whole span. With whole numbers on, a range of 0 to 1 has
        // just those two positions.
        var right = Ui.Slider(panel, "RightCropSlider", 20, 64, Inner, 18, 0, 1, true, 1);
        // A backing of the same size as the waveform view, added first so that it lies underneath.
        Ui.Picture(Ui.Rect(panel, "WaveFormBack", 20, 86, Inner, 130), Pictures.Bar);
        var view = Ui.Rect(panel, "WaveForm", 20, 86, Inner, 130);
        var picture = view.Add(new TextureImage());
        view.Add(new AudioSource());
        var left = Ui.Slider(panel, "LeftCropSlider", 20, 220, Inner, 18, 0, 1, true, 0);
        var head = Ui.Slider(panel, "PlayHeadSlider", 20, 248, Inner, 22, 0, 1, true, 0);

        // The drawing and the panel behaviour must hold the same three slider instances, or the
        // marks drawn and the marks used for a crop would come apart.
        var draw = view.Add(new WaveFormDraw { playbackSli = head, rightcropSli = right, leftcropSli = left });
        panelBehaviour.wfDraw = draw;
        panelBehaviour.rightcropSli = right;
        panelBehaviour.leftcropSli = left;
        panelBehaviour.playbackSli = head;
        // The new value is dropped here, so the handler has to read the position from playbackSli,
        // which is why that field is set first.
        head.OnValueChanged.AddListener(_ => panelBehaviour.PlayHeadPositionChange());
        // A drag reaches the behaviour as a press, a run of value changes and a release.
        head.OnPointerDown.AddListener(panelBehaviour.PlayHeadPointerDown);
        head.OnPointerUp.AddListener(panelBehaviour.PlayHeadPointerUp);
    }

    private static void Buttons(SceneObject panel, BasicAudio panelBehaviour)
    {
        // The row runs from 20 to 880 with gaps of 16: play ends at 230, the tools span 246 to 666
        // and the state box starts at 682.
        var play = Ui.Button(panel, "PlayRecordingButton", 20, 290, 210, 56, Pictures.Flat);
        Ui.Picture(Ui.Rect(play.Owner, "PlayRecordingIcon", 10, 12, 32, 32), PlayIcon);
        Ui.Label(play.Owner, "PlayRecordingText", 44, 0, 160, 56, "Play Recording", 18, Colors.Text);
        MainScene.Bind(play, panelBehaviour, nameof(BasicAudio.PlayStopRecording));
        panelBehaviour.RecPlayButton = play;
        panelBehaviour.playRecordingButton = play.Owner;
        // Must be the face the button was built with, so that going back to normal restores its
        // first look.
        panelBehaviour.Btn_Normal = Pictures.Flat;
        panelBehaviour.BtnPressed = Pressed;
        panelBehaviour.playicon = PlayIcon;
        panelBehaviour.stopicon = StopIcon;

        // Hidden while recording: the edits and the share work on a finished clip.
        var tools = Ui.Rect(panel, "ClipTools", 246, 290, 420, 56);
        var crop = Ui.Button(tools, "TrimButton", 0, 0, 130, 56, Pictures.Flat, "Crop");
        MainScene.Bind(crop, panelBehaviour, nameof(BasicAudio.TrimClip));
        var silence = Ui.Button(tools, "SilenceButton", 144, 0, 130, 56, Pictures.Flat, "Cut silence");
        MainScene.Bind(silence, panelBehaviour, nameof(BasicAudio.RemoveSilenceFromEnds));
        var share = Ui.Button(tools, "ShareButton", 288, 0, 130, 56, Pictures.Flat, "Share");
        MainScene.Bind(share, panelBehaviour, nameof(BasicAudio.Share));
        // Despite its name, this field receives the group of crop, silence and share buttons, so
        // hiding that one object hides all three.
        panelBehaviour.micRecordButton = tools;
        panelBehaviour.trimButton = crop.Owner;

        // A plain box with a label: no press is bound to it, though the field it goes into is
        // called a button.
        var state = Ui.Rect(panel, "RecordState", 682, 290, 198, 56);
        Ui.Picture(state, Pictures.Row);
        Ui.Label(Ui.Fill(state, "RecordStateText"), "2. Audio Record", 18, Colors.Orange);
        panelBehaviour.audioRecordButton = state;
    }
}
