using Lumtrax.Board;
using Lumtrax.Controller;
using Lumtrax.Desktop.Layout;
using Lumtrax.Desktop.Rendering;
using Lumtrax.Platform.Storage;
using Lumtrax.Tests.TestSupport;
using Xunit.Abstractions;
using Picture = Lumtrax.Platform.Pictures.Picture;

namespace Lumtrax.Tests.Desktop;

/// <summary>The custom kit of the built program, built by mouse and entered again after a restart.</summary>
[Collection(SoundServerCollection.Name)]
public class KitWindowTests(ITestOutputHelper output)
{
    // The ride bell of pack 2 on the first pad, which the board starts with its deep kick on.
    private const int Sample = 44;
    private const int Pad = 1;

    [NeedsFact(Need.Display, Need.SoundServer)]
    public void A_kit_built_by_mouse_is_played_again_after_a_restart_once_the_custom_kit_is_entered()
    {
        var bell = Take.OfSample(Sample);
        var kick = Take.OfSample(SampleNames.Number(1, Pad));
        using var window = ProgramWindow.Open(output, listens: true);
        string pad = "Button" + Pad;

        EnterKit(window);
        window.Click($"SoundObject{Sample}B");
        window.Click("AssignPad" + Pad);
        LeaveKit(window);
        AssertPlays(window, pad, bell, kick, "the pad the sample was assigned to");
        Assert.Equal(Sample, new Preferences(window.PreferencesFile).GetInt(SequencerEngineScript.CustomPadKey(Pad)));

        window.Restart();
        // Until the kit is entered the board plays the clips it starts with.
        AssertPlays(window, pad, kick, bell, "the pad before the kit is entered");
        var label = window.RectOf(window.MirrorObject(pad).Children.Single(c => c.Name == "PadLabel"));
        var before = window.Screenshot();

        EnterKit(window);
        var menu = window.Screenshot();
        Assert.True(Lit(menu, window.RectOf($"SoundObject{Sample}Lamp"), Pictures.Green), "the assigned sample's row is not lit green");
        Assert.True(Lit(menu, window.RectOf($"SoundObject{Sample - 1}Lamp"), Pictures.Blue), "a sample not assigned is lit");
        LeaveKit(window);
        AssertPlays(window, pad, bell, kick, "the pad after the kit is entered again");
        // The pad's face names its new sample, in place of the kick's name.
        var after = window.Screenshot();
        Assert.True(after.Differences(before, label) > 20, "the pad's label did not change");
        Assert.True(TextPixels(after, label) > 20, "the pad shows no label");
        Assert.Equal(SampleNames.Label(Sample), window.Mirror.TextOf(pad));

        window.Close();
    }

    /// <summary>Main menu, sound packs, then the custom kit, which opens its menu and applies the stored kit.</summary>
    private static void EnterKit(ProgramWindow window)
    {
        window.Click("MenuButton");
        window.Click("MenuSoundPacks");
        window.Click("SoundPack3");
    }

    private static void LeaveKit(ProgramWindow window)
    {
        window.Click("CustomBackButton");
        window.Click("MenuButton");
    }

    /// <summary>A click on the pad sounds like <paramref name="sample"/>, and not like <paramref name="not"/>.</summary>
    private static void AssertPlays(ProgramWindow window, string pad, Take sample, Take not, string what)
    {
        float[] heard = RecordingWindowTests.Hear(window, pad, 1.0);
        double like = sample.Likeness(heard), unlike = not.Likeness(heard);
        window.Note($"{what}: peak {Signal.Peak(heard):F3}, likeness {like:F3} to {Path.GetFileName(sample.Path)}, {unlike:F3} to {Path.GetFileName(not.Path)}");
        Assert.True(Signal.Peak(heard) > 0.1f, $"{what} was not heard");
        Assert.True(like > 0.8 && like > unlike + 0.2, $"{what} does not sound like {sample.Path} ({like:F3}, {unlike:F3} like {not.Path})");
    }

    /// <summary>Pixels of the pad's small grey lettering, far lighter than its dark face.</summary>
    private static int TextPixels(ProgramWindow.Screen screen, Rect rect) =>
        screen.Pixels(rect).Count(p => screen.At(p.X, p.Y) is { R: > 100, G: > 100, B: > 100 });

    /// <summary>Most of the lamp shows the picture's fill.</summary>
    private static bool Lit(ProgramWindow.Screen screen, Rect lamp, Picture picture)
    {
        var fill = picture.Fill.ToRaylib();
        return screen.CountOf(lamp, (fill.R, fill.G, fill.B), inset: 2) * 2 > screen.Pixels(lamp, 2).Count();
    }
}
