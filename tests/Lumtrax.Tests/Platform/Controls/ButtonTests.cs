/*
 * Checks the listener list behind Button.OnClick in two situations: when it is changed while a
 * press is running, and when its button is cloned. Clicks go through the host by object name, and
 * a shared list of strings records who was called.
 */
using Lumtrax.Platform.Controls;

namespace Lumtrax.Tests.Platform.Controls;

public sealed class ButtonTests
{
    [Fact]
    public void A_listener_that_adds_or_clears_listeners_during_a_press_changes_the_next_press_not_this_one()
    {
        Button button = null!;
        var host = TestScenes.Host(s => button = s.CreateObject("B").Add(new Button()));
        var calls = new List<string>();
        button.OnClick.AddListener(() =>
        {
            calls.Add("first");
            // This removes "second" and the running listener too, yet "second" still runs in this
            // press. The next press finds only "added".
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => calls.Add("added"));
        });
        button.OnClick.AddListener(() => calls.Add("second"));

        host.Click("B");
        Assert.Equal(["first", "second"], calls);
        host.Click("B");
        Assert.Equal(["first", "second", "added"], calls);
    }

    [Fact]
    public void A_cloned_button_keeps_the_listeners_it_had_and_one_added_to_it_leaves_the_template_alone()
    {
        var calls = new List<string>();
        Lumtrax.Platform.Scenes.SceneObject template = null!, copy = null!;
        var host = TestScenes.Host(s =>
        {
            template = s.CreateObject("Template");
            template.Add(new Button()).OnClick.AddListener(() => calls.Add("shared"));
            copy = s.Clone(template, parent: null, keepWorldPlacement: false);
            copy.Name = "Copy";
        });
        // Added after the clone was made, so it must show up only when the copy is clicked.
        copy.Get<Button>()!.OnClick.AddListener(() => calls.Add("copy only"));

        host.Click("Template");
        Assert.Equal(["shared"], calls);
        host.Click("Copy");
        Assert.Equal(["shared", "shared", "copy only"], calls);
    }
}
