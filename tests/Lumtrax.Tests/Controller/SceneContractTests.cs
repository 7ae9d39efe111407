/*
 * Alters the scene a TestBoard is about to start with and checks that construction throws a
 * SceneContractException naming what is wrong. The alteration goes in through the board's alter
 * callback, so the tests run against the full scene with one thing spoiled. Two theories take away
 * objects or images, and two facts cover an animator parameter and a handler name. First finds the
 * object to spoil and Break renames or destroys it.
 */
using Lumtrax.Platform.Scenes;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Controller;

public sealed class SceneContractTests
{
    /// <summary>
    /// A rename hides an object from lookups by name, while a destroy also lowers counts. The name
    /// to expect is therefore not always the target's own: without PadSource3 the message speaks of
    /// the 34 needed, and without AssignPad9 it names the panel, AssigmentPanel.
    /// </summary>
    public static TheoryData<string, string, string> Breakages => new()
    {
        // what is taken away, how, and what the failure must name
        { "Button7", "rename", "Button7" },
        { "Seq1Button30", "rename", "Seq1Button30" },
        { "MenuElements", "rename", "MenuElements" },
        { "RatePanel", "rename", "RatePanel" },
        { "SpecificToThisScene", "rename", "SpecificToThisScene" },
        { "BpmSequencerTv", "rename", "BpmSequencerTv" },
        { "CustomKitPlayer", "destroy", "34 are needed" },
        { "PadSource3", "destroy", "34 are needed" },
        { "AssignPad9", "destroy", "AssigmentPanel" },
        { "SoundPack2", "rename", "SoundPack2" },
        { "SoundObject64", "rename", "SoundObject64" },
        { "SoundObject12B", "destroy", "SoundObject12" },
        { "CustomStopButton", "destroy", "CustomPlayerPanel" },
        { "CustomPlayerPanel", "rename", "CustomPlayerPanel" },
        { "PadLabel", "destroy", "Button1" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_scene_that_breaks_the_contract_fails_at_start_up_naming_what_is_missing(string target, string how, string named)
    {
        // Dispose is reached only when the constructor does not throw, so a board that starts in
        // spite of the damage is released before the assertion fails.
        var e = Assert.Throws<SceneContractException>(() => new TestBoard(alter: scene => Break(scene, target, how)).Dispose());
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Button5", "PatternIcon", "pattern icon of pad 5")]
    [InlineData("Button12", "PauseIcon", "pattern icon of pad 12")]
    [InlineData("Seq1Button4", "StepLight", "step light of step 4")]
    [InlineData("AssignPad2", "AssignMark", "mark of assignment pad 2")]
    public void A_button_with_too_few_images_fails_naming_the_button_and_the_missing_image(string button, string child, string role)
    {
        // Decoration after the contract's images (a pad's row strip) goes too, so the count really falls short.
        var e = Assert.Throws<SceneContractException>(() => new TestBoard(alter: scene =>
        {
            // ToArray completes the search before the first Destroy, so removal cannot disturb the
            // enumeration of the children.
            foreach (var o in First(scene, button).Children.Where(o => o.Name == child || o.Name == "RowStrip").ToArray()) o.Destroy();
        }).Dispose());
        // The quotes belong to the match: a message about "Button12" could not pass for one about
        // "Button1".
        Assert.Contains($"\"{button}\"", e.Message, StringComparison.Ordinal);
        Assert.Contains(role, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_animator_without_one_of_the_panel_parameters_fails_naming_the_parameter()
    {
        var e = Assert.Throws<SceneContractException>(() => new TestBoard(alter: scene =>
        {
            // A stand-in "MenuElements" that lacks "Seqenceris", found before the real one.
            First(scene, "MenuElements").Name = "OldMenuElements";
            var stand = scene.CreateObject("MenuElements").Add(new Lumtrax.Platform.Animation.PanelAnimator());
            foreach (var p in Lumtrax.Controller.SequencerEngineScript.MenuParameters.Where(p => p != "Seqenceris")) stand.AddBool(p);
        }).Dispose());
        Assert.Contains("\"Seqenceris\"", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_handler_name_the_controller_lacks_fails_when_the_scene_is_built()
    {
        // The name passed to Bind has the wrong case or spelling for any handler the controller
        // offers, and the message must repeat it in quotes.
        var e = Assert.Throws<SceneContractException>(() => new TestBoard(alter: scene =>
            Lumtrax.Board.MainScene.Bind(First(scene, "Button1").Require<Lumtrax.Platform.Controls.Button>(),
                First(scene, "SequencerEngine").Require<Lumtrax.Controller.SequencerEngineScript>(), "_APlay1")).Dispose());
        Assert.Contains("\"_APlay1\"", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Throws InvalidOperationException when nothing has the name. Assert.Throws accepts only the
    /// exact type, so a mistyped target fails the test and does not count as a broken contract.
    /// </summary>
    private static SceneObject First(Scene scene, string name) => scene.Objects.First(o => o.Name == name);

    /// <summary>
    /// Any value of how other than "rename" destroys the object. A rename turns "Button7" into
    /// "Button7Gone" and leaves its children and its place in the hierarchy as they were.
    /// </summary>
    private static void Break(Scene scene, string target, string how)
    {
        var obj = First(scene, target);
        if (how == "rename") obj.Name = target + "Gone";
        else obj.Destroy();
    }
}
