/*
 * Checks that the built scene matches what the controller expects: audio sources and filters,
 * effects controls, the pad grid, step buttons, sliding panels, animator parameters and pictures.
 * Each test makes its own TestBoard and reaches objects either through the controller, board.C, or
 * by scene name through board.Host. Panels are moved by setting a boolean on MainAnimator and
 * running 30 frames, after which their rectangles are compared with the canvas or with each other.
 * Pads and step buttons are indexed from 1.
 */
using Lumtrax.Controller;
using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;
using Lumtrax.Board;
using Lumtrax.Tests.TestSupport;
using static Lumtrax.Tests.TestSupport.CanvasRects;

namespace Lumtrax.Tests.Board;

public sealed class MainSceneTests
{
    [Fact]
    public void The_controller_sits_on_SequencerEngine_and_MainCamera_holds_34_sources_each_pad_source_with_six_filters()
    {
        using var board = new TestBoard();
        Assert.Same(board.C, board.Host.Object("SequencerEngine").Get<SequencerEngineScript>());
        var sources = board.Host.Object("MainCamera").GetInHierarchy<AudioSource>();
        Assert.Equal(34, sources.Count);
        // The order of the list matters: the first 32 sources are taken as the pads', which makes
        // 32 * 6 = 192 filters, and the source after them must have none.
        foreach (var source in sources.Take(32))
            Assert.Equal(6, source.Owner.Components.OfType<AudioFilter>().Count());
        Assert.Empty(sources[32].Owner.Components.OfType<AudioFilter>());
    }

    [Fact]
    public void Every_named_control_of_the_effects_panel_is_in_the_scroll_view_with_its_kind()
    {
        using var board = new TestBoard();
        var panel = board.Host.Object("SoundFiltersAndFxV2");
        Assert.NotNull(panel.Get<ScrollView>());
        // Searches below the effects panel only, so a control of the same name elsewhere in the
        // scene does not count. Throwing here puts the missing name in the failure instead of a
        // bare null reference.
        SceneObject In(string name) => panel.FindDescendant(name) ?? throw new Xunit.Sdk.XunitException($"no {name}");
        foreach (var row in EffectsTable.Controls)
        {
            Assert.NotNull(In(row.Slider).Get<Slider>());
            Assert.NotNull(In(row.Text).Get<TextLabel>());
        }
        // OfType drops null entries, so a section without a switch is passed over and not reported
        // as lacking buttons.
        foreach (var fx in EffectsTable.Sections.Select(s => s.Switch).OfType<EffectSwitch>())
        {
            Assert.NotNull(In(fx.OnButton).Get<Button>());
            Assert.NotNull(In(fx.OffButton).Get<Button>());
            Assert.NotNull(In(fx.OnLabel).Get<TextLabel>());
            Assert.NotNull(In(fx.Glow).Get<Image>());
        }
        var reverb = In("ReverbSlider").Require<Slider>();
        Assert.True(reverb.WholeNumbers);
        // Minimum, maximum and starting value: seven whole steps from 1 to 7, starting on the
        // middle one.
        Assert.Equal((1f, 7f, 4f), (reverb.MinValue, reverb.MaxValue, reverb.Value));
    }

    [Fact]
    public void The_32_pads_form_an_8_by_4_grid_inside_the_canvas_with_no_overlap()
    {
        using var board = new TestBoard();
        var rects = Enumerable.Range(1, 32).Select(n => RectOf(board.C.PAD[n].Owner)).ToArray();
        Assert.All(rects, r => Assert.True(Inside(r, Canvas)));
        for (int i = 0; i < 32; i++)
            for (int j = i + 1; j < 32; j++)
                Assert.False(Overlap(rects[i], rects[j]), $"pads {i + 1} and {j + 1} overlap");
        // Distinct compares exact coordinates, so pads in one column must share the very same X.
        // Eight columns by four rows give 32 cells, and as no two pads overlap, each cell holds
        // one pad.
        Assert.Equal(8, rects.Select(r => r.X).Distinct().Count());
        Assert.Equal(4, rects.Select(r => r.Y).Distinct().Count());
        // The bar's height stands for its lower edge, which holds while the bar starts at Y 0.
        Assert.True(rects[0].Y > RectOf(board.Host.Object("TopBar")).H);
    }

    [Fact]
    public void Each_pad_button_has_one_listener_and_each_step_button_one()
    {
        using var board = new TestBoard();
        Assert.All(Enumerable.Range(1, 32), n => Assert.Equal(1, board.C.PAD[n].OnClick.Count));
        Assert.All(Enumerable.Range(1, 30), k => Assert.Equal(1, board.C.SequencerButton[k].OnClick.Count));
    }

    /// <summary>
    /// Each case pairs an animator parameter with a panel it moves. Seqenceris comes twice because
    /// it moves two panels, the sequencer and the effects. The strings must match the scene's own
    /// spelling.
    /// </summary>
    [Theory]
    [InlineData("MainMenuis", "MainMenu")]
    [InlineData("SettingMenuis", "SettingsMenu")]
    [InlineData("RecMenuis", "RecordsMenu")]
    [InlineData("SoundPackMenuis", "SoundPackMenu")]
    [InlineData("CustomPackMenuis", "CustomPackMenu")]
    [InlineData("AssignmentMenuis", "AssigmentPanel")]
    [InlineData("Seqenceris", "SequencerPanel")]
    [InlineData("Seqenceris", "SoundFiltersAndFxV2")]
    public void Each_panel_slides_onto_the_canvas_while_its_parameter_is_true_and_off_it_while_false(string parameter, string panel)
    {
        using var board = new TestBoard();
        var obj = board.Host.Object(panel);
        // A closed panel may not show even an edge, while an open one must lie wholly on the
        // canvas. A slide that stops halfway therefore fails both kinds of check.
        Assert.False(Overlap(RectOf(obj), Canvas));
        board.C.MainAnimator.SetBool(parameter, true);
        board.Frames(30);
        Assert.True(Inside(RectOf(obj), Canvas));
        board.C.MainAnimator.SetBool(parameter, false);
        board.Frames(30);
        Assert.False(Overlap(RectOf(obj), Canvas));
    }

    [Fact]
    public void The_open_sequencer_panel_holds_its_30_step_buttons_and_sits_beside_the_effects_panel()
    {
        using var board = new TestBoard();
        board.C.MainAnimator.SetBool("Seqenceris", true);
        board.Frames(30);
        var panel = RectOf(board.Host.Object("SequencerPanel"));
        var effects = RectOf(board.Host.Object("SoundFiltersAndFxV2"));
        // One parameter opens both panels, so they are on the canvas together and neither may
        // cover the other.
        Assert.False(Overlap(panel, effects));
        var steps = Enumerable.Range(1, 30).Select(k => RectOf(board.C.SequencerButton[k].Owner)).ToArray();
        Assert.All(steps, r => Assert.True(Inside(r, panel)));
        for (int i = 0; i < 30; i++)
            for (int j = i + 1; j < 30; j++)
                Assert.False(Overlap(steps[i], steps[j]));
        foreach (var name in new[] { "BpmSequencerTv", "SeqBpmMinusButton", "SeqBpmPlusButton", "SeqClearButton", "SeqCloseButton" })
            Assert.True(Inside(RectOf(board.Host.Object(name)), panel), name);
    }

    [Fact]
    public void The_rate_panel_animator_has_the_Rate2_trigger_and_the_menus_animator_every_panel_parameter()
    {
        using var board = new TestBoard();
        Assert.Contains("Rate2", board.C.RatePanelAnimator.Triggers);
        // Sorting both sides makes the order irrelevant, but a missing, extra or repeated
        // parameter still fails.
        Assert.Equal(SequencerEngineScript.MenuParameters.Order(), board.C.MainAnimator.Parameters.Order());
        Assert.Same(board.Host.Object("MenuElements").Get<PanelAnimator>(), board.C.MainAnimator);
    }

    [Fact]
    public void The_scene_gives_the_controller_every_picture_it_swaps_and_the_pads_start_at_rest()
    {
        using var board = new TestBoard();
        var c = board.C;
        var pictures = new[] { c.Green, c.Blue, c.DeepBlue, c.Black, c.Red, c.SeqPressed, c.SeqReleased, c.Pad, c.PadPrsd };
        Assert.All(pictures, Assert.NotNull);
        // If two of these were equal, say Pad and PadPrsd, the picture checks could not tell a
        // resting pad from a pressed one.
        Assert.Equal(pictures.Length, pictures.Distinct().Count());
        Assert.All(Enumerable.Range(1, 32), n => Assert.Same(c.Pad, c.PAD[n].Image!.Picture));
        Assert.All(Enumerable.Range(1, 30), k => Assert.Same(c.SeqReleased, c.SequencerButton[k].Image!.Picture));
        Assert.All(Enumerable.Range(1, 30), k => Assert.Same(c.Blue, c.SeqencerLED[k].Picture));
    }
}
