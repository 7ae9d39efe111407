/*
 * Checks what the hardware keys, the rate and quit panels and the app pause do to a playing board.
 * Several tests run two boards through the same frames and treat only one of them differently,
 * then compare state and samples, so whatever differs must come from that one action. This works
 * only while both boards get the same setup and the same number of frames. Sound is examined in
 * blocks of one frame, counted from the first frame played with audio.
 */
using Lumtrax.Controller;
using Lumtrax.Platform.Devices;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Storage;
using Lumtrax.Tests.Desktop.Devices;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Controller;

public sealed class KeysTests
{
    /// <summary>
    /// 800 samples: the length of one frame's block at 48,000 samples a second and 60 frames a
    /// second.
    /// </summary>
    private const int PerFrame = 48_000 / 60;

    /// <summary>Two patterns running, a third paused by its pad, and pad 1's long kick ringing out.</summary>
    private static TestBoard Playing()
    {
        var board = new TestBoard();
        board.Program(3, 1, 9, 17);
        board.Program(5, 3, 11);
        board.Program(6, 5);
        // Pad 6 has a pattern, so pressing it pauses that pattern. Pad 1 has none, so the same
        // press just plays its sound.
        board.PressPad(6);
        board.PressPad(1);
        board.Play(3);
        return board;
    }

    /// <summary>
    /// Serves only as a marker that differs from the board's own pictures.
    /// </summary>
    private static readonly Picture Probe = new("Probe");

    /// <summary>One frame with its audio; the pads hit in it, told by a probe put on every face first.</summary>
    private static int[] PlayFrame(TestBoard board)
    {
        // Without the marker, a face still showing the pressed picture from an earlier frame would
        // be counted as hit in this one.
        for (int n = 1; n <= SequencerEngineScript.PadCount; n++) board.C.PAD[n].Image!.Picture = Probe;
        board.Play(1);
        return Enumerable.Range(1, SequencerEngineScript.PadCount).Where(n => board.C.PAD[n].Image!.Picture == board.C.PadPrsd).ToArray();
    }

    /// <summary>The block heard after a frame, counted from the first frame played with audio.</summary>
    private static bool Silent(TestBoard board, int played) =>
        board.HeardBetween(played * PerFrame, (played + 1) * PerFrame).IndexOfAnyExcept(0f) < 0;

    /// <summary>
    /// The number of whole blocks heard so far, which is also the index of the block the next frame
    /// will add.
    /// </summary>
    private static int Played(TestBoard board) => board.Heard.Count / PerFrame;

    /// <summary>
    /// A held key pauses sources that run on in the other board, so their lines are expected to
    /// differ and are left out before the states are compared.
    /// </summary>
    private static List<string> WithoutSources(List<string> state) =>
        state.Where(l => !l.Contains(" source ", StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData(HardwareKey.Menu)]
    [InlineData(HardwareKey.Home)]
    public void Holding_Menu_or_Home_pauses_every_pad_sound_on_every_frame_while_the_patterns_run_on_and_no_flag_changes(HardwareKey key)
    {
        // Both boards are built alike and stepped in turn; only this one has the key down. The
        // other shows what the same frame does without it.
        using var held = Playing();
        using var free = Playing();
        int first = Played(held);

        held.HoldKey(key);
        int hitFrames = 0, ringing = 0;
        for (int i = 0; i < 120; i++)
        {
            int frame = first + i;
            var hits = PlayFrame(held);
            Assert.Equal(PlayFrame(free), hits);
            // Whatever sounds at the end of a frame was played by a step in it; the next frame pauses it again.
            var sounding = Enumerable.Range(1, SequencerEngineScript.PadCount).Where(n => held.C.PadSource[n].IsPlaying);
            // The first argument is the allowed set: a pad may sound only if it was hit in this
            // frame, though a hit pad need not sound.
            Assert.Subset(hits.ToHashSet(), sounding.ToHashSet());
            // Checks both directions: a frame without a hit is fully silent, and a frame with one
            // is not.
            Assert.Equal(hits.Length == 0, Silent(held, frame));
            if (hits.Length > 0) hitFrames++;
            else if (!Silent(free, frame)) ringing++;
        }
        // These two counts keep the loop from passing on nothing. There must be steps that sound
        // in spite of the key, and frames where the free board is heard while the held one is
        // silent.
        Assert.True(hitFrames >= 3, $"only {hitFrames} frames with a step hit");
        Assert.True(ringing > 10, "the free board should still hear the kick and the patterns' tails");

        held.HoldKey(key, false);
        held.Play(1);
        free.Play(1);
        Assert.Equal(WithoutSources(BoardState.Of(free)), WithoutSources(BoardState.Of(held)));
        Assert.True(held.C.Pause[6] && held.C.Pauseicons[6].Enabled);
        Assert.True(held.C.SEQUENCERAktifmi[3] && held.C.SEQUENCERAktifmi[5]);
    }

    [Fact]
    public void Holding_Menu_leaves_the_records_and_custom_kit_players_playing()
    {
        using var board = new TestBoard();
        var sources = board.C.MainCamera.GetInHierarchy<Lumtrax.Platform.Audio.AudioSource>();
        // The pads' sources come first in the hierarchy, so skipping PadCount of them leaves the
        // records and custom kit players; the count of 2 guards that order.
        var others = sources.Skip(SequencerEngineScript.PadCount).ToArray();
        Assert.Equal(2, others.Length);
        foreach (var s in others)
        {
            s.Clip = board.C.PadSource[17].Clip;
            s.Play();
        }
        // Pad 17 plays the same clip as the two players, so its stopping shows that the key took
        // effect while they went on.
        board.PressPad(17);
        board.HoldKey(HardwareKey.Menu);
        board.Play(5);
        Assert.False(board.C.PadSource[17].IsPlaying);
        Assert.All(others, s => Assert.True(s.IsPlaying));
    }

    public static TheoryData<string> States =>
    [
        "the idle board", "mixer mode", "a pad's panel open", "the main menu open", "the settings menu open",
        "the sound-pack menu open", "the records menu open", "patterns running, one paused", "the rate panel shown",
        "the rate panel on its second step",
    ];

    /// <summary>
    /// Has to do exactly the same to both boards of a comparison. The closing 20 frames give clicks
    /// and patterns time to act before Back is pressed, and an unknown state name throws instead of
    /// testing the idle board by accident.
    /// </summary>
    private static void Enter(TestBoard board, string state)
    {
        switch (state)
        {
            case "the idle board": break;
            case "mixer mode": board.Click("MixerButton"); break;
            case "a pad's panel open": board.OpenPad(4); board.Click("Seq1Button2"); break;
            case "the main menu open": board.Click("MenuButton"); break;
            case "the settings menu open": board.Click("MenuButton"); board.Click("MenuSettings"); break;
            case "the sound-pack menu open": board.Click("MenuButton"); board.Click("MenuSoundPacks"); break;
            case "the records menu open": board.Click("MenuButton"); board.Click("MenuRecords"); break;
            case "patterns running, one paused": board.Program(2, 1, 5); board.Program(7, 3); board.PressPad(7); break;
            case "the rate panel shown": board.Back(); break;
            case "the rate panel on its second step": board.Back(); board.Click("RateYesButton"); break;
            default: throw new ArgumentOutOfRangeException(nameof(state), state, null);
        }
        board.Play(20);
    }

    /// <summary>
    /// One board gets the key and its twin does not, and both then play 45 frames. Everything but
    /// the panel's own line must match: state, samples and whether the rate preference exists.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void Back_shows_the_rate_panel_in_any_state_and_changes_nothing_else(string state)
    {
        using var pressed = new TestBoard();
        using var twin = new TestBoard();
        Enter(pressed, state);
        Enter(twin, state);
        int from = pressed.Heard.Count;

        pressed.Host.TapKey(HardwareKey.Back);
        pressed.Play(45);
        twin.Play(45);

        Assert.True(pressed.Host.IsShown("RatePanel"));
        var a = BoardState.Of(pressed);
        var b = BoardState.Of(twin);
        // Single also proves that just one such line exists. Its first word identifies the panel,
        // and the twin's line for the same object is dropped by that word, whether it says shown
        // or hidden there.
        string panel = a.Single(l => l.EndsWith(":RatePanel shown=True", StringComparison.Ordinal));
        Assert.Equal(b.Where(l => !l.StartsWith(panel.Split(' ')[0] + " shown=", StringComparison.Ordinal)),
            a.Where(l => l != panel));
        Assert.True(pressed.HeardBetween(from, pressed.Heard.Count).SequenceEqual(twin.HeardBetween(from, twin.Heard.Count)),
            "Back changed what is heard");
        Assert.Equal(twin.Engine.Preferences.HasKey("RateOfferisDone"), pressed.Engine.Preferences.HasKey("RateOfferisDone"));
        Assert.False(pressed.Engine.QuitRequested);
    }

    [Fact]
    public void The_rate_panel_starts_hidden_and_only_Back_brings_it_not_Menu_or_Home()
    {
        using var board = new TestBoard();
        Assert.False(board.Host.IsShown("RatePanel"));
        Assert.False(board.Host.IsShown("QuitPanel"));
        board.HoldKey(HardwareKey.Menu);
        board.HoldKey(HardwareKey.Home);
        board.Frames(3);
        Assert.False(board.Host.IsShown("RatePanel"));
        board.Back();
        Assert.True(board.Host.IsShown("RatePanel"));
    }

    /// <summary>
    /// Both boards use one preferences file. The first is disposed before the second starts, so the
    /// second can know the 1 only from the file. The stored 1 does not hold the offer back: Back
    /// shows the panel again.
    /// </summary>
    [Fact]
    public void Declining_the_rate_offer_stores_1_and_quits_and_the_next_start_still_has_it_and_still_offers()
    {
        string path = Path.Combine(TestData.FreshFolder().Path, "preferences");
        using (var first = new TestBoard(preferences: new Preferences(path)))
        {
            first.Back();
            first.Click("RateNoButton");
            Assert.True(first.Engine.QuitRequested);
            Assert.Equal(1, first.Engine.Preferences.GetInt("RateOfferisDone"));
        }

        using var next = new TestBoard(preferences: new Preferences(path));
        Assert.Equal(1, next.Engine.Preferences.GetInt("RateOfferisDone"));
        Assert.False(next.Host.IsShown("RatePanel"));
        next.Back();
        Assert.True(next.Host.IsShown("RatePanel"));
        Assert.False(next.Engine.QuitRequested);
    }

    [Fact]
    public void Yes_stores_1_and_slides_in_the_second_step_over_the_first_without_quitting()
    {
        using var board = new TestBoard();
        board.Back();
        var step2 = board.Host.Object("RateStep2").Require<Lumtrax.Platform.Controls.LayoutRect>();
        var panel = board.Host.Object("RatePanel").Require<Lumtrax.Platform.Controls.LayoutRect>();
        // The second step starts at least one panel height away, so the zero position after 30
        // frames must come from sliding in.
        Assert.True(step2.Position.Y >= panel.Size.Y, "the second step waits out of the panel");

        board.Click("RateYesButton");
        board.Frames(30);
        Assert.Equal(System.Numerics.Vector2.Zero, step2.Position);
        Assert.Equal(1, board.Engine.Preferences.GetInt("RateOfferisDone"));
        Assert.True(board.Host.IsShown("RatePanel"));
        Assert.False(board.Engine.QuitRequested);
    }

    [Theory]
    [InlineData("RateGoButton", false)]
    [InlineData("RateAndQuitButton", true)]
    public void The_rate_buttons_open_the_store_page_by_its_link_once_and_only_rate_and_quit_leaves(string button, bool quits)
    {
        using var board = new TestBoard();
        board.Back();
        board.Click("RateYesButton");
        board.Frames(30);
        board.Click(button);
        // Comparing the whole list, not just looking for the link, also catches a page that is
        // opened twice.
        Assert.Equal(["market://details?id=com.Brennmoor.Lumtrax"], board.HostServices.OpenedUrls);
        Assert.Equal(quits, board.Engine.QuitRequested);
        Assert.True(board.Host.IsShown("RatePanel"));
    }

    [Fact]
    public void A_store_page_the_desktop_cannot_open_is_logged_and_nothing_else_happens()
    {
        var log = new Log();
        // This board gets a real URL opener whose launcher fails, while the twin has the test's
        // own. Both go through the same clicks, so equal states show that the failure left only a
        // log line.
        using var failing = new TestBoard(urls: new Lumtrax.Desktop.Devices.DesktopUrlOpener(new MissingLauncher(), log), log: log);
        using var twin = new TestBoard();
        foreach (var board in new[] { failing, twin })
        {
            board.Back();
            board.Click("RateYesButton");
            board.Frames(30);
            board.Click("RateGoButton");
            board.Frames(10);
        }
        Assert.Contains(log.Lines, l => l.Text.StartsWith("The URL could not be opened", StringComparison.Ordinal));
        Assert.Equal(BoardState.Of(twin), BoardState.Of(failing));
        Assert.False(failing.Engine.QuitRequested);
    }

    [Fact]
    public void Cancel_hides_the_quit_panel_and_Quit_leaves()
    {
        using var board = new TestBoard();
        // The panel is shown directly because the Back key brings up the rate panel instead.
        board.C.QuitPanel.Show();
        board.Click("QuitNoButton");
        Assert.False(board.Host.IsShown("QuitPanel"));
        Assert.False(board.Engine.QuitRequested);

        board.C.QuitPanel.Show();
        board.Click("QuitYesButton");
        Assert.True(board.Engine.QuitRequested);
    }

    [Fact]
    public void The_app_pause_silences_every_pad_and_the_return_resumes_nothing_until_a_pad_is_played_again()
    {
        using var board = new TestBoard();
        var kick = board.C.PadSource[1];
        board.Program(3, 1);
        board.PressPad(1);
        board.Play(4);
        Assert.True(kick.IsPlaying);

        board.Engine.SendApplicationPause(true);
        // Read after the pause, this is where the kick stopped. The press further down must find
        // it at the same position, and no frame runs between that press and the check.
        int paused = kick.TimeSamples;
        Assert.All(Enumerable.Range(1, 32), n => Assert.False(board.C.PadSource[n].IsPlaying));
        board.Engine.SendApplicationPause(false);
        int from = Played(board);
        board.Play(3);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(Silent(board, from + i)));
        // The app pause stops the sound but does not set the pad's own pause flag, so the pattern
        // on pad 3 is still running.
        Assert.False(board.C.Pause[3]);

        // Pad 3's ring plays it again at its next step; a press plays the kick on from where it stood.
        var hits = new List<int>();
        // Stops at the first hit of pad 3; 220 frames is the limit, so a ring that no longer turns
        // fails the test instead of hanging it.
        for (int i = 0; i < 220 && !hits.Contains(3); i++) hits.AddRange(PlayFrame(board));
        Assert.Contains(3, hits);
        board.PressPad(1);
        Assert.Equal(paused, kick.TimeSamples);
        Assert.True(kick.IsPlaying);
    }
}
