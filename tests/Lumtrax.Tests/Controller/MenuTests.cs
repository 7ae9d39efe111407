/*
 * Drives the menus through clicks and handler calls, and checks the animator flags, panel
 * positions, glows, hint line and the counters behind the toggles. A menu's counter starts at 1
 * and a press adds one, so an even value means open and an odd one closed. Opening and back
 * buttons step the same counter, which is why a menu closed by other means must have its counter
 * put right too, or the next press would go the wrong way. Tests build their own board, so
 * counters do not carry over between them.
 */
using Lumtrax.Controller;
using Lumtrax.Platform.Controls;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Controller;

public class MenuTests
{
    /// <summary>
    /// The back buttons are rows of their own because they toggle just as the opening buttons do:
    /// pressed first, on a closed menu, they open it.
    /// </summary>
    [Theory]
    [InlineData("MenuButton", "MainMenuis", "MainMenu")]
    [InlineData("MenuBackButton", "MainMenuis", "MainMenu")]
    [InlineData("MenuSettings", "SettingMenuis", "SettingsMenu")]
    [InlineData("SettingsBackButton", "SettingMenuis", "SettingsMenu")]
    [InlineData("MenuSoundPacks", "SoundPackMenuis", "SoundPackMenu")]
    [InlineData("SoundPackBackButton", "SoundPackMenuis", "SoundPackMenu")]
    [InlineData("MenuRecords", "RecMenuis", "RecordsMenu")]
    [InlineData("RecBackButton", "RecMenuis", "RecordsMenu")]
    public void The_first_press_of_a_menu_button_opens_its_menu_and_the_second_closes_it(string button, string parameter, string panel)
    {
        using var board = new TestBoard();
        var rect = board.Host.Object(panel).Require<LayoutRect>();
        // The resting place is read before the first press, so the test needs no fixed coordinates
        // and can ask for an exact return to it.
        var closedAt = rect.Position;

        board.Click(button);
        Assert.True(board.Menus.GetBool(parameter));
        // The flag changes with the press but the panel slides over time; 30 frames are half a
        // second, enough for it to settle.
        board.Host.Frames(30);
        Assert.True(board.Menus.IsSettled);
        Assert.NotEqual(closedAt, rect.Position);

        board.Click(button);
        Assert.False(board.Menus.GetBool(parameter));
        board.Host.Frames(30);
        Assert.Equal(closedAt, rect.Position);
        Assert.Empty(board.Menus.UnknownParameters);
    }

    [Fact]
    public void The_menu_glow_follows_the_main_menu()
    {
        using var board = new TestBoard();
        board.Click("MenuButton");
        Assert.True(board.C.MenuButtonGlow.Enabled);
        board.Click("MenuBackButton");
        Assert.False(board.C.MenuButtonGlow.Enabled);
        Assert.False(board.Menus.GetBool("MainMenuis"));
    }

    [Fact]
    public void The_settings_button_and_the_settings_back_button_share_one_counter()
    {
        using var board = new TestBoard();
        board.Click("MenuSettings");
        Assert.True(board.Menus.GetBool("SettingMenuis"));
        board.Click("SettingsBackButton");
        Assert.False(board.Menus.GetBool("SettingMenuis"));
        board.Click("SettingsBackButton");
        Assert.True(board.Menus.GetBool("SettingMenuis"));
        // Three presses from 1: 2 is open, 3 is closed, and 4 is open again although it came from
        // the back button.
        Assert.Equal(4, board.C.SettingMenuAcKapa);
    }

    [Fact]
    public void The_menu_button_does_nothing_while_the_sequencer_panel_is_shown_and_toggles_from_where_it_was_after()
    {
        using var board = new TestBoard();
        board.Click("MenuButton");                 // open: counter 2
        board.OpenPad(3);
        Assert.True(board.Menus.GetBool("Seqenceris"));

        board.Click("MenuButton");
        // The press is dropped whole: counter, flag and glow stay as they were. Had only the
        // counter moved to 3, the menu would be out of step with it once the panel closed.
        Assert.Equal(2, board.C.MainMenuAcKapa);
        Assert.True(board.Menus.GetBool("MainMenuis"));
        Assert.True(board.C.MenuButtonGlow.Enabled);

        board.Click("MixerButton");                // closes the panel
        board.Click("MenuButton");
        // The first press that counts goes from 2 to 3, an odd value, and so closes the menu that
        // was left open.
        Assert.Equal(3, board.C.MainMenuAcKapa);
        Assert.False(board.Menus.GetBool("MainMenuis"));
        Assert.False(board.C.MenuButtonGlow.Enabled);
    }

    [Fact]
    public void Back_to_the_main_screen_closes_both_menus_so_the_next_press_opens_again()
    {
        using var board = new TestBoard();
        board.Click("MenuButton");
        board.Click("MenuSoundPacks");
        board.Call(nameof(SequencerEngineScript.BacktoTheMainScreen));
        Assert.False(board.Menus.GetBool("MainMenuis"));
        Assert.False(board.Menus.GetBool("SoundPackMenuis"));
        Assert.False(board.C.MenuButtonGlow.Enabled);

        // This tests the counters and not only the flags: a counter left at 2 would go to 3 here,
        // and the press would close instead of open.
        board.Click("MenuButton");
        Assert.True(board.Menus.GetBool("MainMenuis"));
        board.Click("MenuSoundPacks");
        Assert.True(board.Menus.GetBool("SoundPackMenuis"));
    }

    [Fact]
    public void The_custom_kit_menu_closes_the_sound_pack_menu_a_tenth_of_a_second_later()
    {
        using var board = new TestBoard();
        board.Click("MenuSoundPacks");
        board.Call(nameof(SequencerEngineScript._CustomMenu));
        Assert.True(board.Menus.GetBool("CustomPackMenuis"));

        // Call has already run the frame in which the handler started the delay, so the frames
        // counted here come after that one.
        board.Host.Frames(5);                      // 5/60 s: not yet
        Assert.True(board.Menus.GetBool("SoundPackMenuis"));
        board.Host.Frames(1);                      // 6/60 s = 0.1 s
        Assert.False(board.Menus.GetBool("SoundPackMenuis"));
        Assert.Equal(1, board.C.SoundPackAcKapa);
        Assert.True(board.Menus.GetBool("CustomPackMenuis"));

        board.Click("MenuSoundPacks");             // counter 1 → 2: opens again
        Assert.True(board.Menus.GetBool("SoundPackMenuis"));
    }

    /// <summary>
    /// No press leaves the counter at 1 and two presses leave it at 3, closed both times. The
    /// delayed close must set the value, not step it: stepping would give 2 or 4, and the next
    /// press would then close a menu that is not open.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_delayed_close_sets_the_sound_pack_counter_to_1_even_when_that_menu_was_already_closed(int presses)
    {
        using var board = new TestBoard();
        board.Click("MenuSoundPacks", presses);    // 2 presses: opened and closed again, counter 3
        Assert.False(board.Menus.GetBool("SoundPackMenuis"));
        board.Call(nameof(SequencerEngineScript._CustomMenu));
        board.Host.Frames(6);
        Assert.Equal(1, board.C.SoundPackAcKapa);
        Assert.False(board.Menus.GetBool("SoundPackMenuis"));

        board.Click("MenuSoundPacks");
        Assert.True(board.Menus.GetBool("SoundPackMenuis"));
    }

    [Fact]
    public void The_delayed_close_of_the_sound_pack_menu_waits_while_the_time_scale_is_zero()
    {
        using var board = new TestBoard();
        board.Click("MenuSoundPacks");
        board.Engine.Clock.TimeScale = 0;
        board.Call(nameof(SequencerEngineScript._CustomMenu));
        // Two seconds of frames, twenty times the delay, pass without closing the menu because the
        // wait runs on scaled time.
        board.Host.Frames(120);
        Assert.True(board.Menus.GetBool("SoundPackMenuis"));

        board.Engine.Clock.TimeScale = 1;
        // None of the stopped time has been counted, so the full six frames are still to come:
        // five are too few and the sixth closes the menu.
        board.Host.Frames(5);
        Assert.True(board.Menus.GetBool("SoundPackMenuis"));
        board.Host.Frames(1);
        Assert.False(board.Menus.GetBool("SoundPackMenuis"));
    }

    [Fact]
    public void Closing_the_custom_kit_menu_stops_its_preview_player_and_closing_the_records_menu_stops_the_records_player()
    {
        using var board = new TestBoard();
        // The 33rd and 34th sources under "MainCamera", as the custom kit's set-up takes them.
        var sources = board.Host.Object("MainCamera").GetInHierarchy<Lumtrax.Platform.Audio.AudioSource>();
        var records = sources[32];
        var custom = sources[33];
        Assert.Same(records, board.C.RecPlayer);
        Assert.Same(custom, board.C.CustomPlayer);
        // Borrowed pad clips give both players something to sound, so the checks at the end can
        // tell a stopped player from one that never played.
        custom.Clip = board.C.PadSource[1].Clip;
        records.Clip = board.C.PadSource[2].Clip;

        // This call and the records click open the two menus; the same handler and the back button
        // below then close them. The players start in between, so only the closing can have
        // stopped them.
        board.Call(nameof(SequencerEngineScript._CustomMenu));
        board.Click("MenuRecords");
        custom.Play();
        records.Play();
        board.Call(nameof(SequencerEngineScript._CustomMenu));
        board.Click("RecBackButton");
        Assert.False(custom.IsPlaying);
        Assert.False(records.IsPlaying);
        Assert.False(board.Menus.GetBool("CustomPackMenuis"));
        Assert.False(board.Menus.GetBool("RecMenuis"));
    }

    [Fact]
    public void The_mixer_button_turns_mixer_mode_on_and_off_with_its_hint_and_glow()
    {
        using var board = new TestBoard();
        board.Click("MixerButton");
        Assert.True(board.C.MixerButtonBoolValue);
        Assert.True(board.C.MixerButtonGlow.Enabled);
        Assert.True(board.Host.IsShown("infoText"));
        // The space at the end is part of the expected text.
        Assert.Equal("Choose a button to open its sequencer and sound filter panels ", board.Host.TextOf("infoText"));

        board.Click("MixerButton");
        Assert.False(board.C.MixerButtonBoolValue);
        Assert.False(board.C.MixerButtonGlow.Enabled);
        Assert.False(board.Host.IsShown("infoText"));
    }

    [Theory]
    [InlineData("MixerButton")]
    [InlineData("SeqCloseButton")]
    public void Closing_an_open_sequencer_panel_leaves_mixer_mode_in_one_press_without_the_hint(string button)
    {
        using var board = new TestBoard();
        board.OpenPad(3);
        // A second pad is opened so that closing has more than one open flag to clear; the loop at
        // the end goes through the whole range of pads.
        board.Click(TestBoard.PadName(5));
        Assert.True(board.C.SEQUENCER3isOn && board.C.SEQUENCER5isOn);

        board.Click(button);
        Assert.False(board.Menus.GetBool("Seqenceris"));
        Assert.False(board.C.MixerButtonBoolValue);
        Assert.False(board.C.MixerButtonGlow.Enabled);
        Assert.False(board.Host.IsShown("infoText"));
        for (int pad = 1; pad <= SequencerEngineScript.PadCount; pad++)
            Assert.False(board.C.SequencerIsOn(pad));
    }

    [Fact]
    public void The_mixer_hint_and_the_pad_choice_hint_share_one_line()
    {
        using var board = new TestBoard();
        board.Click("MixerButton");
        board.Call(nameof(SequencerEngineScript._AssignMenu));
        Assert.True(board.Menus.GetBool("AssignmentMenuis"));
        Assert.Equal("CHOOSE PAD TO ASSIGN SOUND ", board.Host.TextOf("infoText"));

        // Closing the assignment menu hides the shared line altogether. The mixer hint does not
        // come back, even though mixer mode is still on.
        board.Call(nameof(SequencerEngineScript._AssignMenu));
        Assert.False(board.Menus.GetBool("AssignmentMenuis"));
        Assert.False(board.Host.IsShown("infoText"));
        Assert.True(board.C.MixerButtonBoolValue);
    }
}
