using Lumtrax.Controller;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;

namespace Lumtrax.Tests.TestSupport;

// Verbs of the sound-pack menu and the custom kit, and what a pad sounds and shows.
internal sealed partial class TestBoard
{
    /// <summary>Frames of sound compared where a test checks which sample a control plays.</summary>
    public const int Listen = 1024;

    /// <summary>Opens the main menu and the sound-pack menu; the next press chooses among the packs.</summary>
    public void OpenSoundPackMenu()
    {
        if (!Menus.GetBool("MainMenuis")) Click("MenuButton");
        if (!Menus.GetBool("SoundPackMenuis")) Click("MenuSoundPacks");
    }

    /// <summary>Chooses pack 1, pack 2 or (3) the custom kit from the sound-pack menu; the press's frame runs.</summary>
    public void ChoosePack(int choice)
    {
        OpenSoundPackMenu();
        Click("SoundPack" + N(choice));
    }

    public static string RowName(int sample) => "SoundObject" + N(sample);

    /// <summary>The preview button A of a custom-kit row.</summary>
    public void PickRow(int sample) => Click(RowName(sample) + "A");

    /// <summary>The assign button B of a custom-kit row.</summary>
    public void AssignRow(int sample) => Click(RowName(sample) + "B");

    /// <summary>A choice of the pad-choice overlay.</summary>
    public void ChooseAssignmentPad(int pad) => Click("AssignPad" + N(pad));

    /// <summary>The picture the lamp of a custom-kit row shows.</summary>
    public Picture? LampOf(int sample) => Host.Object(RowName(sample) + "Lamp").Require<Image>().Picture;

    /// <summary>Whether the overlay's choice for the pad shows its mark.</summary>
    public bool MarkShown(int pad)
    {
        var mark = Host.Object("AssignPad" + N(pad)).Children.Single(c => c.Name == "AssignMark").Require<Image>();
        return mark.Enabled && mark.Owner.IsShownInHierarchy;
    }

    /// <summary>The words on a pad's face.</summary>
    public string PadText(int pad) => Host.TextOf(PadName(pad));

    /// <summary>What a press on the pad sounds, from the press on.</summary>
    public float[] HeardFromPad(int pad, int frames = Listen) => HeardFromButton(PadName(pad), frames);

    /// <summary>What a press of a button sounds, from the press on. The pads' sounds are cut first, so only
    /// what the press starts is heard.</summary>
    public float[] HeardFromButton(string name, int frames = Listen)
    {
        for (int n = 1; n <= SequencerEngineScript.PadCount; n++) C.PadSource[n].Stop();
        Render(frames);
        Click(name);
        return Render(frames);
    }

    /// <summary>The opening of a built-in sample as the mix plays it, read from its file.</summary>
    public static float[] Sample(string resource, int frames = Listen) =>
        AsStereo(AudioClips.LoadResource(resource) ?? throw new InvalidOperationException($"no sample {resource}"), frames);

    public static float[] Silence(int frames = Listen) => new float[2 * frames];

    /// <summary>The stored integer as the program would read it at its next start; null when none is stored.</summary>
    public int? Stored(string key)
    {
        var stored = new Lumtrax.Platform.Storage.Preferences(PreferencesPath);
        return stored.HasKey(key) ? stored.GetInt(key) : null;
    }
}
