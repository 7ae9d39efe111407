using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;
using Lumtrax.Platform.Tasks;

namespace Lumtrax.Controller;

// The board's menus and mixer mode. Each menu toggles on its own counter: even means open.
public sealed partial class SequencerEngineScript
{
    public const string MixerHint = "Choose a button to open its sequencer and sound filter panels ";
    public const string AssignHint = "CHOOSE PAD TO ASSIGN SOUND ";

    /// <summary>Parameters the menus, the sequencer panel and the overlay are driven by.</summary>
    public static readonly string[] MenuParameters =
        ["MainMenuis", "SettingMenuis", "RecMenuis", "SoundPackMenuis", "CustomPackMenuis", "AssignmentMenuis", "Seqenceris"];

    // Mixer mode and the toggle counters (odd = closed).
    public bool MixerButtonBoolValue;
    public int MainMenuAcKapa = 1;
    public int SettingMenuAcKapa = 1;
    public int RecMenuAcKapa = 1;
    public int SoundPackAcKapa = 1;
    public int CustomMenuAcKapa = 1;
    public int AssignMenuAcKapa = 1;

    /// <summary>The animator on "MenuElements" that slides the menus and the sequencer panel.</summary>
    public PanelAnimator MainAnimator = null!;
    public Image MenuButtonGlow = null!;
    public Image MixerButtonGlow = null!;

    /// <summary>The hint line, shared by the mixer-mode hint and the custom kit's pad-choice hint.</summary>
    public SceneObject infoTextObject = null!;
    public TextLabel infoText = null!;

    private void RegisterMenuHandlers()
    {
        Handler(nameof(_MainMenuOpen), _MainMenuOpen);
        Handler(nameof(_SettingMenu), _SettingMenu);
        Handler(nameof(_SoundPackMenu), _SoundPackMenu);
        Handler(nameof(_RecMenu), _RecMenu);
        Handler(nameof(_CustomMenu), _CustomMenu);
        Handler(nameof(_AssignMenu), _AssignMenu);
        Handler(nameof(BacktoTheMainScreen), BacktoTheMainScreen);
        Handler(nameof(_MixerButtonFunction), _MixerButtonFunction);
        Handler(nameof(_SSequencerClose), _SSequencerClose);
    }

    public void _MainMenuOpen()
    {
        // The sequencer panel covers the menu; a press then must not move the menu behind it.
        if (MainAnimator.GetBool("Seqenceris")) return;
        MainMenuAcKapa++;
        bool open = IsEven(MainMenuAcKapa);
        MenuButtonGlow.Enabled = open;
        MainAnimator.SetBool("MainMenuis", open);
    }

    public void _SettingMenu()
    {
        SettingMenuAcKapa++;
        MainAnimator.SetBool("SettingMenuis", IsEven(SettingMenuAcKapa));
    }

    public void _SoundPackMenu()
    {
        SoundPackAcKapa++;
        MainAnimator.SetBool("SoundPackMenuis", IsEven(SoundPackAcKapa));
    }

    public void _RecMenu()
    {
        RecMenuAcKapa++;
        if (IsEven(RecMenuAcKapa))
        {
            MainAnimator.SetBool("RecMenuis", true);
            return;
        }
        MainAnimator.SetBool("RecMenuis", false);
        // Start-up fails on a scene without it, so it is there.
        RecPlayer!.Stop();
    }

    public void _CustomMenu()
    {
        CustomMenuAcKapa++;
        if (IsEven(CustomMenuAcKapa))
        {
            MainAnimator.SetBool("CustomPackMenuis", true);
            StartCoroutine(AnimHelper(0.1f));
            return;
        }
        MainAnimator.SetBool("CustomPackMenuis", false);
        CustomPlayer.Stop();
    }

    /// <summary>Closes the sound-pack menu after <paramref name="bekle"/> scaled seconds, so the custom-kit
    /// menu has slid over it first.</summary>
    public IEnumerator<Wait> AnimHelper(float bekle)
    {
        yield return Wait.Seconds(bekle);
        MainAnimator.SetBool("SoundPackMenuis", false);
        SoundPackAcKapa = 1;
    }

    public void _AssignMenu()
    {
        AssignMenuAcKapa++;
        if (IsEven(AssignMenuAcKapa))
        {
            infoText.Text = AssignHint;
            infoTextObject.Show();
            MainAnimator.SetBool("AssignmentMenuis", true);
            return;
        }
        MainAnimator.SetBool("AssignmentMenuis", false);
        infoTextObject.Hide();
    }

    public void BacktoTheMainScreen()
    {
        MenuButtonGlow.Enabled = false;
        SoundPackAcKapa = 1;
        MainMenuAcKapa = 1;
        MainAnimator.SetBool("SoundPackMenuis", false);
        MainAnimator.SetBool("MainMenuis", false);
    }

    public void _SSequencerClose()
    {
        AktifSequencerlarKontrolEdilsin();
        SequencerClose();
        SequencerisOnlarKapansin();
    }

    public void _MixerButtonFunction()
    {
        if (OpenPad() != 0)
        {
            _SSequencerClose();
            return;
        }
        if (!MixerButtonBoolValue)
        {
            infoText.Text = MixerHint;
            infoTextObject.Show();
            MixerButtonBoolValue = true;
            MixerButtonGlow.Enabled = true;
            return;
        }
        infoTextObject.Hide();
        MixerButtonBoolValue = false;
        MixerButtonGlow.Enabled = false;
    }

    private static bool IsEven(int counter) => counter % 2 == 0;
}
