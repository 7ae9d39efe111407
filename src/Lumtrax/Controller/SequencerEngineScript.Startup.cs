/*
 * Binds the named objects of the scene to the controller's fields and per-pad and per-step tables,
 * and sets their idle look. Start drives it: it looks up the panels, lets the Find methods fill
 * the tables, checks the animators, and only then runs the subsystems' installers. Tables are
 * filled from slot 1, mostly by position in the hierarchy, so the order of buttons, images and
 * audio sources in the scene decides which pad each belongs to. The helpers at the end turn a
 * missing component into an exception. Nothing is rolled back: what was bound before a failure
 * stays bound.
 */
using System.Globalization;
using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;
using Lumtrax.Recorder;

namespace Lumtrax.Controller;

// Start-up: finds what the controller works on, in a fixed order. A scene that lacks any of it fails
// here with a SceneContractException that names what is missing.
public sealed partial class SequencerEngineScript
{
    /// <summary>"MainCamera", the holder of every audio source of the board.</summary>
    public SceneObject MainCamera = null!;

    /// <summary>Pad sources, then the records player and the custom-kit player.</summary>
    public const int RequiredSources = PadCount + 2;

    protected override void Start()
    {
        MainCamera = Scene.FindRequired("MainCamera");
        CustomPlayerPanel = Scene.FindRequired("CustomPlayerPanel");
        AssigmentPanel = Scene.FindRequired("AssigmentPanel");

        basicAudio = Carried<BasicAudio>("SpecificToThisScene");
        basicAudio.StopThroughController = StopTakeByButton;

        RecordObject = Scene.FindRequired("RecordPanel");
        RecordObject2 = Scene.FindRequired("RECORD_PANEL");

        Scene.FindRequired("AdPanel").Hide();

        // Needs AssigmentPanel, set above.
        FindAssignmentPads();
        // Runs before FindPadSources, which labels each pad and so needs PadLabel filled.
        FindPads();
        FindPadSources();
        FindMenuBar();

        SoundFiltersAndFxV2 = Carried<ScrollView>("SoundFiltersAndFxV2");
        MixerButtonGlow = Carried<Image>("MixerButtonGlow");
        Recimage = Carried<Image>("Recimage");
        MixerButtonGlow.Enabled = false;
        BpmSequencerTv = Carried<TextLabel>("BpmSequencerTv");
        Scene.FindRequired("Recordinfo").Hide();

        FindStepButtons();

        MainAnimator = Carried<PanelAnimator>("MenuElements");
        // Checked here so that a renamed parameter stops start-up instead of surfacing when a menu
        // is first used.
        foreach (var parameter in MenuParameters)
            if (!MainAnimator.Parameters.Contains(parameter))
                throw new SceneContractException($"The animator of \"MenuElements\" has no parameter \"{parameter}\".");

        SBPMDegerleriniAyarla();

        QuitPanel = Scene.FindRequired("QuitPanel");
        QuitPanel.Hide();
        RatePanel = Scene.FindRequired("RatePanel");
        RatePanel.Hide();
        RatePanelAnimator = RatePanel.Get<PanelAnimator>()
            ?? throw new SceneContractException("\"RatePanel\" carries no PanelAnimator.");
        if (!RatePanelAnimator.Triggers.Contains(RateTrigger))
            throw new SceneContractException($"The animator of \"RatePanel\" has no trigger \"{RateTrigger}\".");

        infoTextObject = Scene.FindRequired("infoText");
        infoTextObject.Hide();
        // The object was hidden just above, so the search has to include hidden objects to reach
        // its label.
        infoText = infoTextObject.FindInHierarchy<TextLabel>(includeHidden: true)
            ?? throw new SceneContractException("\"infoText\" carries no TextLabel.");

        // The installers come last, when the pads, sources, filters, step buttons and tempos are
        // all in their tables.
        installSequencerSoundFilters();
        WireStepButtons();
        installSounPackPanelElements();
        installCustomSectionElements();
        GET_AUDiO_FiLES();
    }

    private void FindAssignmentPads()
    {
        // Pad a takes the button at index a - 1 in hierarchy order; buttons beyond the 32nd are
        // ignored.
        var buttons = AssigmentPanel.GetInHierarchy<Button>();
        if (buttons.Count < PadCount)
            throw new SceneContractException($"\"AssigmentPanel\" holds {buttons.Count} buttons; {PadCount} are needed.");
        for (int a = 1; a <= PadCount; a++)
        {
            AssignmentPad[a] = buttons[a - 1];
            AssignButtonimages[a] = NthImage(buttons[a - 1].Owner, 2, $"the mark of assignment pad {a}");
            AssignButtonimages[a].Enabled = false;
            // The loop variable is shared by all passes, so a listener capturing it would see 33
            // on every click. The copy keeps each pad's own number, and mark its own image.
            int pad = a;
            var mark = AssignButtonimages[a];
            AssignmentPad[a].OnClick.AddListener(() => AssignFunction(pad, mark));
        }
    }

    private void FindPads()
    {
        for (int n = 1; n <= PadCount; n++)
        {
            string name = "Button" + n.ToString(CultureInfo.InvariantCulture);
            PAD[n] = Carried<Button>(name);
            RequireFace(PAD[n], $"the face of pad {n}");
            // The second and third images under the button are told apart only by position;
            // reordering them in the scene would swap the pause and pattern icons.
            Pauseicons[n] = NthImage(PAD[n].Owner, 2, $"the pause icon of pad {n}");
            Pauseicons[n].Enabled = false;
            Seqicon[n] = NthImage(PAD[n].Owner, 3, $"the pattern icon of pad {n}");
            Seqicon[n].Enabled = false;
            PadLabel[n] = PAD[n].Owner.FindInHierarchy<TextLabel>()
                ?? throw new SceneContractException($"\"{name}\" carries no TextLabel; the sample name of pad {n} is missing.");
        }
    }

    private void FindPadSources()
    {
        // Pad n takes index n - 1, so pads use 0 to 31 and the two players need 32 and 33: 34
        // sources in all. A source inserted among the first 32 shifts every pad after it.
        var sources = MainCamera.GetInHierarchy<AudioSource>();
        if (sources.Count < RequiredSources)
            throw new SceneContractException($"\"MainCamera\" holds {sources.Count} audio sources; {RequiredSources} are needed.");
        for (int n = 1; n <= PadCount; n++)
        {
            var source = sources[n - 1];
            PadSource[n] = source;
            // Filters are looked up from the source's own object, so two pads whose sources sat on
            // one object would share filters.
            Echo[n] = FilterOf<AudioEchoFilter>(source, n);
            LowPass[n] = FilterOf<AudioLowPassFilter>(source, n);
            HighPass[n] = FilterOf<AudioHighPassFilter>(source, n);
            Distortion[n] = FilterOf<AudioDistortionFilter>(source, n);
            Chorus[n] = FilterOf<AudioChorusFilter>(source, n);
            ReverbZone[n] = FilterOf<AudioReverbFilter>(source, n);
            // All six filters must exist, yet start switched off, so a pad first sounds without
            // effects.
            Echo[n].Enabled = false;
            LowPass[n].Enabled = false;
            HighPass[n].Enabled = false;
            Distortion[n].Enabled = false;
            Chorus[n].Enabled = false;
            ReverbZone[n].Enabled = false;
            // The label names the clip the scene gave, until a pack or the kit changes it.
            LabelPad(n);
        }
    }

    private void FindMenuBar()
    {
        Carried<Button>("MenuButton").OnClick.AddListener(_MainMenuOpen);
        MenuButtonGlow = Carried<Image>("MenuButtonGlow");
        MenuButtonGlow.Enabled = false;
        Carried<Image>("RecButtonGlow").Enabled = false;
        PauseButtonGlow = Carried<Image>("PauseButtonGlow");
        PauseButtonGlow.Enabled = false;
        Carried<Button>("MenuSoundPacks").OnClick.AddListener(_SoundPackMenu);
        Carried<Button>("MenuSettings").OnClick.AddListener(_SettingMenu);
        // The back button calls the same handler as the settings button, so _SettingMenu has to
        // serve both.
        Carried<Button>("SettingsBackButton").OnClick.AddListener(_SettingMenu);
    }

    private void FindStepButtons()
    {
        for (int k = 1; k <= StepCount; k++)
        {
            // One row of buttons, "Seq1Button1" to "Seq1Button30", serves every pad.
            SequencerButton[k] = Carried<Button>("Seq1Button" + k.ToString(CultureInfo.InvariantCulture));
            RequireFace(SequencerButton[k], $"the face of step button {k}");
        }
        // A second pass, so a missing step button is reported before any missing step light.
        for (int k = 1; k <= StepCount; k++)
            SeqencerLED[k] = NthImage(SequencerButton[k].Owner, 2, $"the step light of step {k}");
    }

    /// <summary>Every pad gets the start-up tempo and its step time.</summary>
    private void SBPMDegerleriniAyarla()
    {
        for (int n = 1; n <= PadCount; n++)
        {
            BPMSeq[n] = DefaultBPMvalue;
            // Derived from the tempo stored just above; code that changes BPMSeq must recompute
            // it, or the two disagree.
            SeqBeatTime[n] = StepTimeOf(BPMSeq[n]);
        }
    }

    /// <summary>
    /// A missing object fails in FindRequired, a missing component here, so the message tells which
    /// of the two is wrong.
    /// </summary>
    private T Carried<T>(string objectName) where T : class =>
        Scene.FindRequired(objectName).Get<T>()
        ?? throw new SceneContractException($"\"{objectName}\" carries no {typeof(T).Name}.");

    // Pictures are swapped on a button's own image, so it must have one.
    private static void RequireFace(Button button, string role)
    {
        if (button.Image is null)
            throw new SceneContractException($"\"{button.Owner.Name}\" carries no image of its own; {role} is missing.");
    }

    /// <summary>
    /// Counts from 1 while the lookup counts from 0: n = 2 asks for index 1, and a null there means
    /// fewer than two images.
    /// </summary>
    private static Image NthImage(SceneObject obj, int n, string role) =>
        obj.GetInHierarchy<Image>(n - 1)
        ?? throw new SceneContractException($"\"{obj.Name}\" has fewer than {n} images; {role} is missing.");

    private static T FilterOf<T>(AudioSource source, int pad) where T : class =>
        source.Owner.FindInHierarchy<T>()
        ?? throw new SceneContractException($"The audio source of pad {pad} (\"{source.Owner.Name}\") has no {typeof(T).Name}.");
}
