using Lumtrax.Controller;
using Lumtrax.Desktop.Layout;
using Lumtrax.Desktop.Rendering;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using MainBoard = Lumtrax.Tests.TestSupport.TestBoard;
using Image = Lumtrax.Platform.Controls.Image;

namespace Lumtrax.Tests.Desktop.Rendering;

/// <summary>What the main scene gives the renderer to draw: panels that hide what lies under them, text
/// that can be read on every face, and the sequencer panel naming the pad it edits.</summary>
public class LookTests
{
    [Fact]
    public void Every_text_on_the_board_stands_out_from_what_is_drawn_under_it_by_at_least_4_5_to_1()
    {
        using var board = new MainBoard();
        var layout = CanvasLayout.Build(board.Host.Scene);
        var failures = new List<string>();
        for (int i = 0; i < layout.Items.Count; i++)
        {
            var item = layout.Items[i];
            if (item.Object.Get<TextLabel>() is not { Enabled: true } label) continue;
            var under = Under(layout, i);
            // An effect's ON label also shows in the colour it takes while the effect is on.
            Color[] colours = item.Object.Name.EndsWith("ButtonOnTv", StringComparison.Ordinal) ? [label.Color, board.C.OnColor] : [label.Color];
            foreach (var colour in colours)
            {
                double ratio = Contrast(colour, under);
                if (ratio < 4.5) failures.Add($"{item.Object.Name} \"{label.Text}\": {ratio:0.00} : 1");
            }
        }
        Assert.Empty(failures);
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("SettingsMenu")]
    [InlineData("SoundPackMenu")]
    [InlineData("RecordsMenu")]
    [InlineData("CustomPackMenu")]
    [InlineData("SequencerPanel")]
    [InlineData("SoundFiltersAndFxV2")]
    [InlineData("RecordPanel")]
    public void A_panel_that_slides_over_the_board_is_opaque(string panel)
    {
        using var board = new MainBoard();
        var picture = board.Host.Object(panel).Require<Image>().Picture;
        Assert.NotNull(picture);
        Assert.Equal(1f, picture.Fill.A);
    }

    [Fact]
    public void The_sequencer_panel_names_the_pad_it_edits_each_time_it_opens()
    {
        using var board = new MainBoard();
        board.OpenPad(3);
        board.Frames(1);
        Assert.Equal("Pad 3", board.Host.TextOf(SequencerEngineScript.SequencerPadTextName));
        board.ClosePanel();
        board.OpenPad(17);
        board.Frames(1);
        Assert.Equal("Pad 17", board.Host.TextOf(SequencerEngineScript.SequencerPadTextName));
    }

    /// <summary>The colour drawn under the middle of item <paramref name="index"/>: every earlier picture
    /// there, blended over the canvas background in drawing order, wherever its panel now stands.</summary>
    private static Color Under(CanvasLayout layout, int index)
    {
        var bg = SceneRenderer.Background;
        var colour = Color.FromBytes(bg.R, bg.G, bg.B);
        var r = layout.Items[index].Rect;
        var centre = new System.Numerics.Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        for (int i = 0; i < index; i++)
        {
            var item = layout.Items[i];
            if (!item.Rect.Contains(centre)) continue;
            foreach (var c in item.Object.Components)
            {
                if (c is not Image { Enabled: true, Picture: { Texture: null } picture } image) continue;
                var fill = picture.Fill.Times(image.Color);
                colour = new Color(
                    fill.R * fill.A + colour.R * (1 - fill.A),
                    fill.G * fill.A + colour.G * (1 - fill.A),
                    fill.B * fill.A + colour.B * (1 - fill.A));
            }
        }
        return colour;
    }

    /// <summary>The contrast ratio of two colours, from their relative luminance.</summary>
    private static double Contrast(Color a, Color b)
    {
        static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
