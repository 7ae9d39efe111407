/*
 * Runs the real main scene without a window and checks what the visualizer does to its bars,
 * colours, camera, beat particles and stored settings. Each test builds a VisualizerBoard of its
 * own, so no state passes between tests; settings go in through its store callback and scene
 * changes through alter, both before the scene starts. A test then usually plays a tone, steps
 * frames and reads scales, positions or particle counts back. A pressed pad sounds only from the
 * next frame on, so frames must be stepped after PlayTone before its effect can be checked. Frame
 * numbers in the expected values rest on the board's fixed step of 1/60 s.
 */
using System.Numerics;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;
using Lumtrax.Platform.Storage;
using Lumtrax.Board;
using Lumtrax.Visualizer;

namespace Lumtrax.Tests.Visualizer;

public sealed class VormelinTests
{
    /// <summary>
    /// The scale of a bar that nothing moves. Tests compare with exact equality, so a falling bar
    /// has to land on 0.11 itself, not merely come near it.
    /// </summary>
    private static readonly Vector3 Rest = new(1, 0.11f, 1);

    // A sine in every bin the 98 default bars read: bass bins 0 … 48, treble bins 67, 70, … 211.
    private static readonly (int, float)[] EveryBarsBin =
        [.. Enumerable.Range(0, 49).Select(i => (i, 0.01f)), .. Enumerable.Range(0, 49).Select(i => (67 + 3 * i, 0.01f))];

    /// <summary>
    /// Takes the scene because an alter callback is handed no board; after loading, tests reach the
    /// same component through board.V.
    /// </summary>
    private static Vormelin VisualizerOf(Lumtrax.Platform.Scenes.Scene scene) => scene.FindRequired("Visualizer").Require<Vormelin>();

    private static ParticleEmitter BeatOf(Lumtrax.Platform.Scenes.Scene scene) => scene.FindRequired("BeatParticles").Require<ParticleEmitter>();

    // Beat particles that never die and never run out, so every burst shows as a rise of the count.
    private static void KeepEveryBeatParticle(Lumtrax.Platform.Scenes.Scene scene)
    {
        // BeatFrames sees only the net change of the count, so a particle dying in the frame of a
        // burst would hide part of it. A lifetime of 10,000 s far outlasts the two or so seconds a
        // beat test runs.
        BeatOf(scene).MaxParticles = 1_000_000;
        BeatOf(scene).StartLifetime = 10_000;
    }

    /// <summary>The frames in which a beat burst was emitted, over the next <paramref name="frames"/> frames.</summary>
    private static List<long> BeatFrames(VisualizerBoard board, int frames)
    {
        var found = new List<long>();
        for (int i = 0; i < frames; i++)
        {
            // Counting around a single frame ties each rise to the frame that caused it; stepping
            // several at once would merge bursts.
            int before = board.Beat.ParticleCount;
            board.Frames(1);
            int born = board.Beat.ParticleCount - before;
            if (born > 0)
            {
                // A rise has to be one whole burst: two bursts in one frame, or a burst partly
                // hidden by dying particles, fail here.
                Assert.Equal(board.V.amountToEmit, born);
                // The number comes from the engine's clock and not from i, so frames run before
                // this call count too.
                found.Add(board.Engine.Clock.FrameCount);
            }
        }
        return found;
    }

    [Fact]
    public void A_first_run_writes_the_six_defaults_and_builds_99_bars_of_which_98_follow_the_spectrum()
    {
        using var board = new VisualizerBoard();

        // Reads the file afresh, so the asserts prove that the defaults reached the disk and not
        // just the running scene. The fallback of -1 makes a missing key fail, since no default
        // has that value.
        var stored = board.StoredNow();
        Assert.Equal(56, stored.GetInt("BassSensibility", -1));
        Assert.Equal(90, stored.GetInt("TrebleSensibility", -1));
        Assert.Equal(1.7f, stored.GetFloat("BassHeight", -1));
        Assert.Equal(1.5f, stored.GetFloat("TrebleHeight", -1));
        Assert.Equal(2.7f, stored.GetFloat("GlobalScale", -1));
        Assert.Equal(98, stored.GetInt("SoundBarQty", -1));
        var v = board.V;
        Assert.Equal((56f, 90f, 1.7f, 1.5f, 2.7f, 98), (v.bassSensibility, v.trebleSensibility, v.bassHeight, v.trebleHeight, v.globalScale, v.barsQuantity));
        Assert.Equal(60, board.Engine.Clock.TargetFrameRate);
        Assert.Equal(99, v.soundBars.Length);
        Assert.All(v.soundBars, b => Assert.Equal("SoundBar", b.Tag));

        // The 98 parts have an amplitude of 0.01 each, so even if all peaked together the sum
        // would be 0.98, still under full scale.
        board.PlayTone(2, 1, EveryBarsBin);
        board.Frames(20);

        // Bars 0 to 97 must have risen well above the rest height of 0.11; bar 98, the one built
        // beyond the stored count, must not have moved at all.
        Assert.All(Enumerable.Range(0, 98), i => Assert.True(board.ScaleOf(i).Y > 0.3f, $"bar {i} stays at {board.ScaleOf(i)}"));
        Assert.Equal(Rest, board.ScaleOf(98));
    }

    /// <summary>
    /// The last row follows from half the bars being treble bars that read every third bin from 67
    /// on: of 638 bars 319 are treble, and the last of them reads 67 + 3 × 318 = 1021.
    /// </summary>
    [Theory]
    [InlineData(2, 3, new[] { 0, 67 }, new[] { 0, 1 })]  // bar 0 reads the bass offset, bar 1 the treble offset
    [InlineData(1, 2, new[] { 0, 67 }, new int[0])]      // no bass bar (N is not above 1) and no treble bar
    [InlineData(5000, 639, new[] { 1021 }, new[] { 637 })] // kept to 638: the last treble bar reads bin 1021
    public void A_stored_bar_count_builds_one_bar_more_and_only_its_bass_and_treble_bars_move(
        int stored, int built, int[] toneBins, int[] moving)
    {
        using var board = new VisualizerBoard(store: s =>
        {
            // The defaults go in first because a bass gain or height of 0 counts as nothing
            // stored, and the start would then put the default bar count over the one under test.
            StoredSettings.WriteDefaults(s);
            s.SetInt("SoundBarQty", stored);
        });
        Assert.Equal(built, board.V.soundBars.Length);
        Assert.Equal(built - 1, board.V.barsQuantity);

        board.PlayTone(2, 1, toneBins.Select(b => (b, b == 0 ? 0.02f : 0.05f)).ToArray());
        board.Frames(20);

        // Goes through the extra last bar as well, so a bar that reads a wrong bin or moves
        // without being bound to one shows up as a departure from rest.
        for (int i = 0; i < built; i++)
        {
            if (moving.Contains(i)) Assert.True(board.ScaleOf(i).Y > 1f, $"bar {i} stays at {board.ScaleOf(i)}");
            else Assert.Equal(Rest, board.ScaleOf(i));
        }
    }

    [Fact]
    public void In_silence_every_bar_falls_and_settles_at_the_rest_scale()
    {
        using var board = new VisualizerBoard();
        // At three times the usual amplitude the 98 parts could peak at 2.94 if they lined up, so
        // their phases are spread to keep the limiter from turning the mix down.
        board.PlayTone(2, 1, spreadPhases: true, EveryBarsBin.Select(p => (p.Item1, 3 * p.Item2)).ToArray());
        board.Frames(20);
        Assert.True(board.Scales().Count(s => s.Y > 5) >= 98);

        // After 20 silent frames the 98 moving bars must still be on their way down, which rules
        // out a jump to rest; after 90 frames, 1.5 s, they must have arrived exactly.
        board.PadSource(2).Stop();
        board.Frames(20);
        Assert.True(board.Scales().Count(s => s != Rest) >= 98);
        board.Frames(70);

        Assert.All(board.Scales(), s => Assert.Equal(Rest, s));
    }

    [Fact]
    public void At_time_scale_0_bars_colour_and_camera_stand_still_while_the_beat_goes_on()
    {
        using var board = new VisualizerBoard(alter: scene =>
        {
            // The camera is told to rotate, since a camera that stands still anyway would prove
            // nothing about the stopped time.
            KeepEveryBeatParticle(scene);
            VisualizerOf(scene).rotateCamera = true;
        });
        var camera = board.Host.Object("MainCamera").Require<Camera3DView>();
        board.PlayTone(2, 4, (5, 0.3f));
        board.Frames(30);

        // The sound changes as the time stops, so bars that were not held would move.
        board.PadSource(2).Stop();
        board.PlayTone(3, 4, (20, 0.3f));
        board.Engine.Clock.TimeScale = 0;
        var scales = board.Scales();
        var colour = board.V.soundBars[0].FindInHierarchy<BoxMesh>()!.Color;
        var (position, target) = (camera.Position, camera.Target);

        // 120 frames hold 2 or 3 beats 41 frames apart, depending on where in the period the count
        // starts. Finding them at time scale 0 shows that the beat does not wait on scaled time.
        var beats = BeatFrames(board, 120);

        Assert.Equal(scales, board.Scales());
        Assert.Equal(colour, board.V.soundBars[0].FindInHierarchy<BoxMesh>()!.Color);
        Assert.Equal((position, target), (camera.Position, camera.Target));
        Assert.InRange(beats.Count, 2, 3);

        // With time running again the same three things must change, which proves that the
        // equalities above came from the stopped clock and not from a dead scene.
        board.Engine.Clock.TimeScale = 1;
        board.Frames(5);
        Assert.NotEqual(scales, board.Scales());
        Assert.NotEqual(colour, board.V.soundBars[0].FindInHierarchy<BoxMesh>()!.Color);
        Assert.NotEqual(position, camera.Position);
    }

    /// <summary>
    /// Each wait is rounded up to a whole frame and the next one starts from there, so the rounding
    /// adds up: at pitch 1 a period of 40.9 frames takes 41 (12, 53, 94), at pitch 2 one of 20.45
    /// takes 21 (6, 27, 48).
    /// </summary>
    [Theory]
    // A wait ends in the first frame at or after its end: 0.2 s is frame 12, a period of 60 / 88 s is 41 frames.
    [InlineData(1f, new long[] { 12, 53, 94, 135 })]
    [InlineData(2f, new long[] { 6, 27, 48, 69, 90, 111, 132 })]
    public void The_first_tagged_sources_pitch_divides_the_beats_delay_and_period(float pitch, long[] expected)
    {
        using var board = new VisualizerBoard(alter: scene =>
        {
            KeepEveryBeatParticle(scene);
            // The pitch is set on pad 1 while pad 2 is the one that sounds, so the beat must take
            // its tempo from the first source whether or not that source plays.
            scene.FindRequired("PadSource1").Require<Lumtrax.Platform.Audio.AudioSource>().Pitch = pitch;
        });
        board.PlayTone(2, 3, (5, 0.3f));
        Assert.Equal(expected, BeatFrames(board, 140));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_beat_runs_only_when_the_twelfth_tagged_source_is_silent_as_the_bars_are_built(bool twelfthPlaying, bool beats)
    {
        var tone = VisualizerBoard.Tone(3, (5, 0.3f));
        using var board = new VisualizerBoard(alter: scene =>
        {
            KeepEveryBeatParticle(scene);
            var twelfth = scene.FindRequired("PadSource12").Require<Lumtrax.Platform.Audio.AudioSource>();
            twelfth.Clip = tone;
            if (twelfthPlaying) twelfth.Play();
        });
        // In this row the twelfth source starts only after the scene has loaded and the beat must
        // still run: what counts is its state as the bars are built, not later. The 3 s tone
        // outlasts the 120 frames.
        if (!twelfthPlaying) board.Host.Press("Button12");
        Assert.Equal(beats, BeatFrames(board, 120).Count > 0);
    }

    [Fact]
    public void The_colour_heads_for_the_second_colour_first_and_every_bar_and_the_beat_take_bar_0s_colour()
    {
        using var board = new VisualizerBoard();
        var v = board.V;
        var start = v.soundBars[0].FindInHierarchy<BoxMesh>()!.Color;
        board.Frames(1);
        Assert.Equal(1, v.posColor);
        var c = v.soundBars[0].FindInHierarchy<BoxMesh>()!.Color;
        // One frame covers 1/120 of the way from the start colour to color2, half the frame's 1/60
        // s.
        float s = 1 / 120f;
        Assert.Equal(start.B + (v.color2.B - start.B) * s, c.B, 5);
        Assert.Equal(start.R + (v.color2.R - start.R) * s, c.R, 5);
        Assert.All(v.soundBars, b => Assert.Equal(c, b.FindInHierarchy<BoxMesh>()!.Color));
        Assert.All(v.soundBars, b => Assert.Equal(c, b.FindInHierarchy<ParticleEmitter>()!.StartColor));
        Assert.Equal(c, board.Beat.StartColor);

        // After 180 frames, 3 s, the target is still the second colour, and by frame 183 it is the
        // third. The few frames between leave room for rounding in the summed time.
        board.Frames(179);
        Assert.Equal(1, v.posColor);
        board.Frames(3);
        Assert.Equal(2, v.posColor);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Without_a_bar_template_or_its_tag_the_visualizer_switches_off_and_only_a_missing_tag_is_logged(bool noTemplate, bool warned)
    {
        using var board = new VisualizerBoard(alter: scene =>
        {
            // A missing template means that no bar is cloned. A template without its tag is still
            // cloned 99 times, but the clones are not found as bars, so soundBars stays empty and
            // the warning is logged.
            var v = VisualizerOf(scene);
            if (noTemplate) v.barTemplate = null;
            else v.barTemplate!.Tag = "";
        });
        Assert.False(board.V.Enabled);
        Assert.Empty(board.V.soundBars);
        var warnings = board.Engine.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
        if (warned) Assert.Equal(["The tag \"SoundBar\" must be defined and given to the bar template."], warnings);
        else Assert.Empty(warnings);

        var clones = board.Host.Object("Visualizer").Children.Where(c => c.Name == "SoundBar").ToArray();
        Assert.Equal(noTemplate ? 0 : 99, clones.Length);
        board.PlayTone(2, 1, EveryBarsBin);
        // A tone that would lift 98 bars must leave the untagged clones at rest. Without a
        // template there are no clones, and this check passes on an empty list.
        board.Frames(20);
        Assert.All(clones, b => Assert.Equal(Rest, b.Transform.LocalScale));
    }

    [Fact]
    public void The_bars_stand_on_a_line_behind_the_pads_and_show_inside_the_visualizer_area()
    {
        using var board = new VisualizerBoard();
        var bars = board.V.soundBars;
        for (int i = 0; i < 98; i++)
        {
            var p = bars[i].Transform.Position;
            // The spacing is 250 / 98, about 2.55, so bar 0 stands at -125, bar 49 at 0 and bar 97
            // at about 122.4. Bar 98 is not placed on the line and stays at the origin, where bar
            // 49 stands too.
            Assert.Equal(-125 + 250f / 98 * i, p.X, 3);
            Assert.Equal((0f, 0f), (p.Y, p.Z));
        }
        Assert.Equal(Vector3.Zero, bars[98].Transform.Position);

        var camera = board.Host.Object("MainCamera").Require<Camera3DView>();
        var area = board.Host.Object("VisualizerArea").Require<LayoutRect>().CanvasRect(MainScene.Width, MainScene.Height);
        Assert.NotNull(board.Host.Object("VisualizerArea").Get<Viewport3D>());
        var pads = board.Host.Object("PadGrid").Require<LayoutRect>().CanvasRect(MainScene.Width, MainScene.Height);
        // The two ends and the middle of the line are enough, since the bars between them lie on
        // the same straight line.
        foreach (int i in new[] { 0, 49, 97 })
        {
            var x = bars[i].Transform.Position.X;
            var (bx, by) = OnCanvas(camera, new Vector3(x, 0, 0));
            Assert.InRange(bx, area.X + 20, area.X + area.W - 20);
            // A resting bar peeks out under the pads' bottom edge; one 100 tall reaches about their top edge.
            Assert.InRange(by, pads.Y + pads.H, area.Y + area.H);
            // Canvas y grows downwards, so the top of a tall bar may lie anywhere from the area's
            // top edge to 5 % of the pads' height below their top edge.
            Assert.InRange(OnCanvas(camera, new Vector3(x, 100, 0)).Y, area.Y, pads.Y + 0.05f * pads.H);
        }
    }

    [Theory]
    [InlineData(Vormelin.BarsForm.Circle, 99)]            // bar 98 too, on bar 0's point
    [InlineData(Vormelin.BarsForm.ExpansibleCircle, 98)]  // bar 98 stays where it was built
    public void In_a_circle_the_bars_stand_round_the_visualizer_at_the_layout_unit_facing_it(Vormelin.BarsForm form, int onCircle)
    {
        using var board = new VisualizerBoard(alter: scene => VisualizerOf(scene).form = form);
        var bars = board.V.soundBars;
        for (int i = 0; i < onCircle; i++)
        {
            var t = bars[i].Transform;
            // Bar 98 gets an angle of 98 / 98 of a turn, which is why in the plain circle it lands
            // on bar 0's point at (-25, 0, 0).
            float a = i * MathF.PI * 2 / 98;
            Assert.True(Vector3.Distance(new Vector3(-MathF.Cos(a) * 25, 0, -MathF.Sin(a) * 25), t.Position) < 1e-3f, $"bar {i} at {t.Position}");
            var forward = Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
            var up = Vector3.Transform(Vector3.UnitY, t.LocalRotation);
            var inward = Vector3.Normalize(-t.Position);
            if (form == Vormelin.BarsForm.Circle)
            {
                // A dot product above 0.9999 allows the bar to be turned about 0.8 degrees away
                // from the centre.
                Assert.True(Vector3.Dot(forward, inward) > 0.9999f, $"bar {i} faces {forward}");
            }
            else
            {
                // Laid down with its height pointing out of the circle.
                Assert.True(Vector3.Dot(up, -inward) > 0.9999f, $"bar {i} points {up}");
            }
        }
        if (onCircle == 98) Assert.Equal(Vector3.Zero, bars[98].Transform.Position);
    }

    // Where the host's perspective camera puts a world point on the 1280 × 720 canvas.
    private static (float X, float Y) OnCanvas(Camera3DView camera, Vector3 world)
    {
        // System.Numerics multiplies row vectors from the left, so the view matrix comes before
        // the projection. Dividing by W gives -1 to 1 on both axes; y is flipped because the
        // canvas counts downwards, and a point at the centre of view lands on (640, 360).
        var view = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathF.PI / 180, MainScene.Width / MainScene.Height, 0.01f, 1000);
        var clip = Vector4.Transform(new Vector4(world, 1), view * projection);
        return ((clip.X / clip.W + 1) / 2 * MainScene.Width, (1 - clip.Y / clip.W) / 2 * MainScene.Height);
    }

    [Theory]
    [InlineData(100, 50, 2f, 1.2f, 3.5f, 40, 40)]
    [InlineData(0, 50, 2f, 1.2f, 3.5f, 40, 98)]   // a bass gain of 0 reads as nothing stored
    [InlineData(100, 50, 0f, 1.2f, 3.5f, 40, 98)] // so does a bass height of 0
    public void Stored_settings_are_used_unless_the_bass_gain_or_height_is_0_which_brings_back_and_stores_the_defaults(
        int bassGain, int trebleGain, float bassHeight, float trebleHeight, float scale, int bars, int expectedBars)
    {
        using var board = new VisualizerBoard(store: s =>
        {
            s.SetInt("BassSensibility", bassGain);
            s.SetInt("TrebleSensibility", trebleGain);
            s.SetFloat("BassHeight", bassHeight);
            s.SetFloat("TrebleHeight", trebleHeight);
            s.SetFloat("GlobalScale", scale);
            s.SetInt("SoundBarQty", bars);
        });
        var v = board.V;
        // The expected bar count doubles as the sign that defaults are expected, so a row meant to
        // keep its stored settings must not use 98 bars.
        bool defaults = expectedBars == 98;
        Assert.Equal(defaults ? (56f, 90f, 1.7f, 1.5f, 2.7f) : ((float)bassGain, (float)trebleGain, bassHeight, trebleHeight, scale),
            (v.bassSensibility, v.trebleSensibility, v.bassHeight, v.trebleHeight, v.globalScale));
        Assert.Equal(expectedBars, v.barsQuantity);
        // A zero bass gain or height replaces the other stored values as well: the scale of 3.5
        // goes back to 2.7 in the file too, not just in the running visualizer.
        var stored = board.StoredNow();
        Assert.Equal(defaults ? 56 : bassGain, stored.GetInt("BassSensibility"));
        Assert.Equal(defaults ? 2.7f : scale, stored.GetFloat("GlobalScale"));
        Assert.Equal(expectedBars, stored.GetInt("SoundBarQty"));
    }
}
