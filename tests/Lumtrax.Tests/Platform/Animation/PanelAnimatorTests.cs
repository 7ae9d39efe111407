/*
 * Checks that setting a bool on a PanelAnimator slides a bound panel between two positions over
 * time. Setup builds a headless scene in which MainMenuis false puts the panel at x −400 and true
 * at zero; each test then sets a parameter and reads the result, stepping the host by frames where
 * the panel has to move.
 */
using System.Numerics;
using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Hosting;

namespace Lumtrax.Tests.Platform.Animation;

public class PanelAnimatorTests
{
    private static (HeadlessHost Host, PanelAnimator Animator, LayoutRect Panel) Setup()
    {
        PanelAnimator animator = null!;
        LayoutRect panel = null!;
        var host = TestScenes.Host(s =>
        {
            animator = s.CreateObject("MenuElements").Add(new PanelAnimator());
            animator.AddBool("MainMenuis");
            panel = s.CreateObject("MainMenu").Add(new LayoutRect());
            animator.BindSlide("MainMenuis", panel, whenFalse: new Vector2(-400, 0), whenTrue: Vector2.Zero, seconds: 0.25f);
        });
        return (host, animator, panel);
    }

    [Fact]
    public void A_parameter_reads_what_was_last_set_and_the_panel_slides_there()
    {
        var (host, animator, panel) = Setup();
        Assert.Equal(new Vector2(-400, 0), panel.Position);
        animator.SetBool("MainMenuis", true);
        Assert.True(animator.GetBool("MainMenuis"));
        // Eight frames must fall short of the 0.25 s slide and sixteen must cover it, which holds
        // for frames of 1/60 s (0.13 s and 0.27 s).
        host.Frames(8);
        Assert.True(panel.Position.X > -400 && panel.Position.X < 0);
        host.Frames(8);
        Assert.Equal(Vector2.Zero, panel.Position);
    }

    [Fact]
    public void Panels_still_move_while_the_time_scale_is_zero()
    {
        var (host, animator, panel) = Setup();
        host.Engine.Clock.TimeScale = 0;
        animator.SetBool("MainMenuis", true);
        host.Frames(20);
        Assert.Equal(Vector2.Zero, panel.Position);
    }

    [Fact]
    public void Setting_an_unknown_parameter_is_recorded_not_applied()
    {
        var (_, animator, _) = Setup();
        // Differs from the declared MainMenuis only in the case of one letter, so names match
        // case-sensitively.
        animator.SetBool("MainMenuIs", true);
        Assert.False(animator.GetBool("MainMenuIs"));
        Assert.Equal(["MainMenuIs"], animator.UnknownParameters);
    }
}
