using System.Globalization;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Controller;

// The custom kit: 64 sample rows to preview and assign to pads, its player panel and the pad-choice
// overlay. What is assigned lives in the preferences "CustomPad1" … "CustomPad32", not in fields.
public sealed partial class SequencerEngineScript
{
    /// <summary>Sample-row tables: slots 1 … 64 are used, slot 0 and 65 … 96 never.</summary>
    public const int SampleSlots = 97;

    public readonly SceneObject[] SoundObject = new SceneObject[SampleSlots];
    public readonly Button[] SoundObjectA = new Button[SampleSlots];
    public readonly Button[] SoundObjectB = new Button[SampleSlots];
    public readonly Image[] SoundObjectImage = new Image[SampleSlots];
    public int ChoosenSample;
    public int PreviousLamp;
    public AudioClip? WhichClip;
    public AudioSource CustomPlayer = null!;
    public Button? CustomPlayButton;
    public Button? CustomStopButton;
    public Button? CustomResetButton;
    public SceneObject CustomPlayerPanel = null!;

    // The pad-choice overlay: assignment pad N with its mark, on while a sample is assigned to pad N.
    public SceneObject AssigmentPanel = null!;
    public readonly Button[] AssignmentPad = new Button[PadSlots];
    public readonly Image[] AssignButtonimages = new Image[PadSlots];

    // Given by the scene: the lamp of the sample row picked for preview.
    public Picture? DeepBlue;

    /// <summary>The preference that holds the sample number assigned to <paramref name="pad"/>.</summary>
    public static string CustomPadKey(int pad) => "CustomPad" + pad.ToString(CultureInfo.InvariantCulture);

    private void RegisterCustomKitHandlers()
    {
        Handler(nameof(StartLoad3), StartLoad3);
        Handler(nameof(SetSamplePack4), SetSamplePack4);
        Handler(nameof(PlayCustomSample), PlayCustomSample);
        Handler(nameof(StopCustomPlayer), StopCustomPlayer);
        Handler(nameof(ResetCustomPlayer), ResetCustomPlayer);
    }

    /// <summary>Finds the two extra players, the player panel's buttons and the 64 rows, and wires their presses.</summary>
    public void installCustomSectionElements()
    {
        // The pad sources' look-up has made sure of the 34 sources.
        var sources = MainCamera.GetInHierarchy<AudioSource>();
        CustomPlayer = sources[33];
        var buttons = CustomPlayerPanel.GetInHierarchy<Button>();
        if (buttons.Count < 3)
            throw new SceneContractException($"\"CustomPlayerPanel\" holds {buttons.Count} buttons; play, stop and reset are needed.");
        CustomPlayButton = buttons[0];
        CustomStopButton = buttons[1];
        CustomResetButton = buttons[2];
        RecPlayer = sources[32];
        CustomPlayButton.OnClick.AddListener(PlayCustomSample);
        CustomStopButton.OnClick.AddListener(StopCustomPlayer);
        CustomResetButton.OnClick.AddListener(ResetCustomPlayer);

        for (int n = 1; n <= SampleNames.Count; n++)
        {
            int row = n;
            string name = "SoundObject" + row.ToString(CultureInfo.InvariantCulture);
            var obj = Scene.FindRequired(name);
            var lamp = NthImage(obj, 2, $"the lamp of sample row {row}");
            var rowButtons = obj.GetInHierarchy<Button>();
            if (rowButtons.Count < 2)
                throw new SceneContractException($"\"{name}\" holds {rowButtons.Count} buttons; a preview and an assign button are needed.");
            SoundObject[row] = obj;
            SoundObjectImage[row] = lamp;
            SoundObjectA[row] = rowButtons[0];
            SoundObjectB[row] = rowButtons[1];
            SoundObjectA[row].OnClick.AddListener(() => AbuttonFunction(row, lamp));
            SoundObjectB[row].OnClick.AddListener(() => BbuttonFunction(row, lamp));
        }
    }

    /// <summary>Enters the custom kit: the custom-kit menu toggles and the stored kit goes onto the pads.</summary>
    public void StartLoad3()
    {
        Engine.Preferences.SetInt("SoundPack", 3);
        _CustomMenu();
        SetSamplePack4();
    }

    /// <summary>Applies the stored kit: every pad emptied, then each assigned pad given its sample again.</summary>
    public void SetSamplePack4()
    {
        for (int k = 1; k <= PadCount; k++) GivePad(k, null);
        CustomSesNumunelerininisiklariniYak();
        for (int k = 1; k <= PadCount; k++)
        {
            int v = StoredSample(k);
            if (v == 0) continue;
            ChoosenSample = v;
            WhichClip = HarbidenHangiClip();
            AssignSoundSample(k, WhichClip);
        }
    }

    /// <summary>A: picks row <paramref name="Previous"/>'s sample for preview; its lamp goes deep blue.</summary>
    public void AbuttonFunction(int Previous, Image SndObjimg)
    {
        ArgumentNullException.ThrowIfNull(SndObjimg);
        BironcekiLambayiSondur(PreviousLamp);
        SndObjimg.Picture = DeepBlue;
        PreviousLamp = Previous;
        ChoosenSample = Previous;
        WhichClip = HarbidenHangiClip();
    }

    /// <summary>B: picks row <paramref name="WhatisChoice"/>'s sample for assignment and toggles the pad-choice overlay.</summary>
    public void BbuttonFunction(int WhatisChoice, Image SndObjimg)
    {
        ArgumentNullException.ThrowIfNull(SndObjimg);
        if (WhatisChoice != ChoosenSample)
        {
            ChoosenSample = WhatisChoice;
            WhichClip = HarbidenHangiClip();
        }
        SndObjimg.Picture = Green;
        _AssignMenu();
    }

    /// <summary>Assignment pad <paramref name="WhichPad"/>: it gets the picked sample and its mark.</summary>
    public void AssignFunction(int WhichPad, Image AssignSampleimage)
    {
        ArgumentNullException.ThrowIfNull(AssignSampleimage);
        AssignSampleimage.Enabled = true;
        AssignSoundSample(WhichPad, WhichClip);
        _AssignMenu();
    }

    /// <summary>Pad <paramref name="WhichPad"/> gets <paramref name="MyClip"/>, and its preference the picked sample number.</summary>
    public void AssignSoundSample(int WhichPad, AudioClip? MyClip)
    {
        if (WhichPad is < 1 or > PadCount) return;
        GivePad(WhichPad, MyClip);
        Engine.Preferences.SetInt(CustomPadKey(WhichPad), ChoosenSample);
    }

    /// <summary>A fresh clip of the picked sample; none when nothing, or no sample, is picked.</summary>
    public AudioClip? HarbidenHangiClip() => BuiltInSamples.Load(ChoosenSample);

    /// <summary>The lamp of the previous A-pick back to blue, then the assigned rows lit again.</summary>
    public void BironcekiLambayiSondur(int PreviousLampTemp)
    {
        if (SampleNames.IsSample(PreviousLampTemp)) SoundObjectImage[PreviousLampTemp].Picture = Blue;
        CustomSesNumunelerininisiklariniYak();
    }

    /// <summary>Lights the rows of the assigned samples green and shows the assigned pads' marks; turns nothing off.</summary>
    public void CustomSesNumunelerininisiklariniYak()
    {
        for (int k = 1; k <= PadCount; k++)
        {
            int v = StoredSample(k);
            if (v == 0) continue;
            AssignButtonimages[k].Enabled = true;
            SoundObjectImage[v].Picture = Green;
        }
    }

    public void PlayCustomSample()
    {
        if (CustomPlayer.IsPlaying) CustomPlayer.Stop();
        CustomPlayer.Clip = WhichClip;
        CustomPlayer.Play();
    }

    public void StopCustomPlayer()
    {
        if (CustomPlayer.IsPlaying) CustomPlayer.Stop();
    }

    /// <summary>Clears the kit: assigned rows blue, every mark off, every pad empty, every assignment 0.</summary>
    public void ResetCustomPlayer()
    {
        for (int k = 1; k <= PadCount; k++)
        {
            int v = StoredSample(k);
            if (v != 0) SoundObjectImage[v].Picture = Blue;
        }
        for (int k = 1; k <= PadCount; k++) AssignButtonimages[k].Enabled = false;
        for (int k = 1; k <= PadCount; k++) GivePad(k, null);
        for (int k = 1; k <= PadCount; k++) Engine.Preferences.SetInt(CustomPadKey(k), 0);
    }

    // This system writes only 0 … 64. Anything else in the store (a hand-edited file) is no assignment:
    // no clip, no mark, no lamp, and it is never written back.
    private int StoredSample(int pad)
    {
        int v = Engine.Preferences.GetInt(CustomPadKey(pad));
        return SampleNames.IsSample(v) ? v : 0;
    }
}
