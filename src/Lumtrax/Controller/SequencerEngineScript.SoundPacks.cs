using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Tasks;

namespace Lumtrax.Controller;

// The built-in sound packs: loading a pack's 32 samples onto the pads. Every change of a pad's clip goes
// through GivePad, so the pad's label always names what the pad plays.
public sealed partial class SequencerEngineScript
{
    // The clips of the last loaded built-in pack, by pad position.
    public AudioClip? SoundSample1;
    public AudioClip? SoundSample2;
    public AudioClip? SoundSample3;
    public AudioClip? SoundSample4;
    public AudioClip? SoundSample5;
    public AudioClip? SoundSample6;
    public AudioClip? SoundSample7;
    public AudioClip? SoundSample8;
    public AudioClip? SoundSample9;
    public AudioClip? SoundSample10;
    public AudioClip? SoundSample11;
    public AudioClip? SoundSample12;
    public AudioClip? SoundSample13;
    public AudioClip? SoundSample14;
    public AudioClip? SoundSample15;
    public AudioClip? SoundSample16;
    public AudioClip? SoundSample17;
    public AudioClip? SoundSample18;
    public AudioClip? SoundSample19;
    public AudioClip? SoundSample20;
    public AudioClip? SoundSample21;
    public AudioClip? SoundSample22;
    public AudioClip? SoundSample23;
    public AudioClip? SoundSample24;
    public AudioClip? SoundSample25;
    public AudioClip? SoundSample26;
    public AudioClip? SoundSample27;
    public AudioClip? SoundSample28;
    public AudioClip? SoundSample29;
    public AudioClip? SoundSample30;
    public AudioClip? SoundSample31;
    public AudioClip? SoundSample32;

    // The sound-pack menu's three choices: pack 1, pack 2, the custom kit.
    public Button? SoundPack1;
    public Button? SoundPack2;
    public Button? SoundPack3;

    /// <summary>Each pad's label: the name of the sample its source holds, empty while it holds none.</summary>
    public readonly TextLabel[] PadLabel = new TextLabel[PadSlots];

    private void RegisterSoundPackHandlers()
    {
        Handler(nameof(StartLoad1), StartLoad1);
        Handler(nameof(StartLoad2), StartLoad2);
    }

    /// <summary>Finds the sound-pack menu's three buttons and wires them.</summary>
    public void installSounPackPanelElements()
    {
        SoundPack1 = Carried<Button>("SoundPack1");
        SoundPack2 = Carried<Button>("SoundPack2");
        SoundPack3 = Carried<Button>("SoundPack3");
        SoundPack1.OnClick.AddListener(StartLoad1);
        SoundPack2.OnClick.AddListener(StartLoad2);
        SoundPack3.OnClick.AddListener(StartLoad3);
    }

    public void StartLoad1() => StartLoad(1);

    public void StartLoad2() => StartLoad(2);

    private void StartLoad(int pack)
    {
        Engine.Preferences.SetInt("SoundPack", pack);
        BacktoTheMainScreen();
        StartCoroutine(pack == 1 ? LoadPack1() : LoadPack2());
    }

    // The load runs inside the press; the pads get the clips one frame later. A frame wait goes on while
    // the global pause holds the time scale at 0.
    public IEnumerator<Wait> LoadPack1()
    {
        LoadSoundPack1Clips();
        yield return Wait.NextFrame;
        AttachSoundClipstoSources();
    }

    public IEnumerator<Wait> LoadPack2()
    {
        LoadSoundPack2Clips();
        yield return Wait.NextFrame;
        AttachSoundClipstoSources();
    }

    public void LoadSoundPack1Clips() => LoadSoundPackClips(1);

    public void LoadSoundPack2Clips() => LoadSoundPackClips(2);

    private void LoadSoundPackClips(int pack)
    {
        for (int k = 1; k <= PadCount; k++) SoundSample(k) = BuiltInSamples.Load(SampleNames.Number(pack, k));
    }

    /// <summary>Gives pad k the clip of sample field k, as the fields stand now: those of the pack loaded last.</summary>
    public void AttachSoundClipstoSources()
    {
        for (int k = 1; k <= PadCount; k++) GivePad(k, SoundSample(k));
    }

    /// <summary>Pad <paramref name="pad"/> gets <paramref name="clip"/>, and its label the clip's sample name.</summary>
    private void GivePad(int pad, AudioClip? clip)
    {
        PadSource[pad].Clip = clip;
        LabelPad(pad);
    }

    private void LabelPad(int pad) => PadLabel[pad].Text = SampleNames.Label(BuiltInSamples.NumberOf(PadSource[pad].Clip));

    /// <summary>Sample field <paramref name="k"/> (1 … 32), <c>SoundSample1</c> … <c>SoundSample32</c>.</summary>
    internal ref AudioClip? SoundSample(int k)
    {
        switch (k)
        {
            case 1: return ref SoundSample1;
            case 2: return ref SoundSample2;
            case 3: return ref SoundSample3;
            case 4: return ref SoundSample4;
            case 5: return ref SoundSample5;
            case 6: return ref SoundSample6;
            case 7: return ref SoundSample7;
            case 8: return ref SoundSample8;
            case 9: return ref SoundSample9;
            case 10: return ref SoundSample10;
            case 11: return ref SoundSample11;
            case 12: return ref SoundSample12;
            case 13: return ref SoundSample13;
            case 14: return ref SoundSample14;
            case 15: return ref SoundSample15;
            case 16: return ref SoundSample16;
            case 17: return ref SoundSample17;
            case 18: return ref SoundSample18;
            case 19: return ref SoundSample19;
            case 20: return ref SoundSample20;
            case 21: return ref SoundSample21;
            case 22: return ref SoundSample22;
            case 23: return ref SoundSample23;
            case 24: return ref SoundSample24;
            case 25: return ref SoundSample25;
            case 26: return ref SoundSample26;
            case 27: return ref SoundSample27;
            case 28: return ref SoundSample28;
            case 29: return ref SoundSample29;
            case 30: return ref SoundSample30;
            case 31: return ref SoundSample31;
            case 32: return ref SoundSample32;
            default: throw new ArgumentOutOfRangeException(nameof(k), k, "Pad positions are numbered 1 … 32.");
        }
    }
}
