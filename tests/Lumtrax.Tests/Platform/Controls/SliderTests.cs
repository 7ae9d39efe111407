/*
 * Checks when a slider calls its listeners: only when the stored value changes, after clamping and
 * rounding, and before the setter returns. Make builds a configured slider with a recording
 * listener for these tests. A second class checks that a cloned button copies its listeners into a
 * list of its own.
 */
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Tests.Platform.Controls;

public class SliderTests
{
    private static (Slider Slider, List<float> Calls) Make(float min, float max, bool whole, float start)
    {
        var slider = new Slider();
        // Configured before the listener is added, so calls holds only what the test's own
        // settings cause.
        slider.Configure(min, max, whole, start);
        var calls = new List<float>();
        slider.OnValueChanged.AddListener(calls.Add);
        return (slider, calls);
    }

    [Theory]
    [InlineData(0f, 100f, false, 50f, 150f, 100f)]   // clamped high
    [InlineData(0f, 100f, false, 50f, -3f, 0f)]      // clamped low
    [InlineData(1f, 7f, true, 4f, 5.4f, 5f)]         // rounded
    [InlineData(1f, 7f, true, 4f, 6.6f, 7f)]
    [InlineData(10f, 22000f, false, 5000f, 5005.5f, 5005.5f)]
    public void Setting_a_value_clamps_and_rounds_it_and_calls_the_listeners_with_the_stored_value(
        float min, float max, bool whole, float start, float set, float stored)
    {
        var (slider, calls) = Make(min, max, whole, start);
        slider.Value = set;
        Assert.Equal(stored, slider.Value);
        // The listener gets the stored value, not the one asked for: 5.4 on a whole-number slider
        // arrives as 5, and 150 with a maximum of 100 as 100.
        Assert.Equal([stored], calls);
    }

    [Theory]
    [InlineData(4f)]      // same value
    [InlineData(4.3f)]    // rounds to the same value
    public void A_setting_that_leaves_the_stored_value_unchanged_calls_no_listener(float set)
    {
        var (slider, calls) = Make(1, 7, true, 4);
        slider.Value = set;
        Assert.Empty(calls);
    }

    [Fact]
    public void Listeners_run_before_the_setting_returns_and_see_the_new_value()
    {
        var (slider, _) = Make(0, 1, false, 0);
        float seen = -1;
        slider.OnValueChanged.AddListener(_ => seen = slider.Value);
        slider.Value = 0.25f;
        Assert.Equal(0.25f, seen);
    }

    [Fact]
    public void A_value_clamped_to_the_stored_value_calls_no_listener()
    {
        var (slider, calls) = Make(0, 100, false, 100);
        // The comparison comes after clamping: 250 becomes 100, which is already stored.
        slider.Value = 250;
        Assert.Empty(calls);
    }
}

public class ControlCloneTests
{
    [Fact]
    public void A_cloned_button_keeps_its_listeners_but_gets_its_own_list()
    {
        Scene scene = null!;
        var host = TestScenes.Host(s => scene = s);
        var template = scene.CreateObject("Row");
        var button = template.Add(new Button());
        int presses = 0;
        button.OnClick.AddListener(() => presses++);
        var copy = scene.Clone(template, null, keepWorldPlacement: false).Require<Button>();
        copy.OnClick.AddListener(() => presses += 10);
        button.Press();
        copy.Press();
        // The template adds 1 and the copy 1 + 10, which makes 12. A shared list would give 11 +
        // 11 = 22, and a copy without the old listener 11 in all.
        Assert.Equal(12, presses);
        Assert.NotNull(host);
    }
}
