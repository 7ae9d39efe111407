/*
 * Pins down how scenes find, order, clone and run their objects. SceneLookupTests works on a bare
 * scene with no host and checks lookups, hiding, transforms and cloning directly.
 * SceneLifecycleTests builds its scenes through a host, steps frames and reads the events its
 * probes recorded, which shows when behaviours start, update and are thrown away. Many
 * expectations rest on creation order, so moving a line that creates an object can change the
 * result.
 */
using System.Numerics;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Tests.Platform.Scenes;

public class SceneLookupTests
{
    [Fact]
    public void The_second_image_of_a_button_is_the_first_image_below_its_own()
    {
        var scene = TestScenes.Empty();
        var pad = scene.CreateObject("Button7");
        var face = pad.Add(new Image());
        pad.Add(new Button());
        var pause = pad.AddChild("PauseIcon").Add(new Image());
        var pattern = pad.AddChild("PatternIcon").Add(new Image());
        // Index 0 is the object's own image; the Button beside it is of another type and is not
        // counted.
        Assert.Same(face, pad.GetInHierarchy<Image>(0));
        Assert.Same(pause, pad.GetInHierarchy<Image>(1));
        Assert.Same(pattern, pad.GetInHierarchy<Image>(2));
        // An index past the last match gives null, not an exception.
        Assert.Null(pad.GetInHierarchy<Image>(3));
    }

    [Fact]
    public void Hierarchy_order_is_own_components_then_children_depth_first_in_child_order()
    {
        var scene = TestScenes.Empty();
        var root = scene.CreateObject("Root");
        // Filled in the expected order while the tree is built. A2 comes after both images of A1,
        // and B only after everything below A.
        var order = new List<Image>();
        order.Add(root.Add(new Image()));
        var a = root.AddChild("A");
        order.Add(a.Add(new Image()));
        var a1 = a.AddChild("A1");
        order.Add(a1.Add(new Image()));
        order.Add(a1.Add(new Image()));
        order.Add(a.AddChild("A2").Add(new Image()));
        var b = root.AddChild("B");
        order.Add(b.Add(new Image()));
        Assert.Equal(order, root.GetInHierarchy<Image>());
    }

    [Fact]
    public void Hidden_descendants_count_only_when_asked_for()
    {
        var scene = TestScenes.Empty();
        var root = scene.CreateObject("Root");
        var hidden = root.AddChild("Hidden");
        var inHidden = hidden.Add(new Image());
        var shown = root.AddChild("Shown").Add(new Image());
        hidden.Hide();
        Assert.Equal([shown], root.GetInHierarchy<Image>());
        // The hidden image takes its normal place in child order instead of being added at the
        // end.
        Assert.Equal([inHidden, shown], root.GetInHierarchy<Image>(includeHidden: true));
    }

    [Fact]
    public void Find_by_name_sees_shown_objects_only_and_matches_case()
    {
        var scene = TestScenes.Empty();
        var panel = scene.CreateObject("QuitPanel");
        var child = panel.AddChild("QuitYes");
        Assert.Same(child, scene.Find("QuitYes"));
        Assert.Null(scene.Find("quityes"));
        panel.Hide();
        Assert.Null(scene.Find("QuitPanel"));
        // The child was not hidden itself, but a hidden parent takes it out of the search too.
        Assert.Null(scene.Find("QuitYes"));
        // Shown is the object's own switch and ignores its parents, so showing the panel again is
        // enough to bring the child back.
        Assert.True(child.Shown);
        panel.Show();
        Assert.Same(child, scene.Find("QuitYes"));
    }

    [Fact]
    public void A_missing_required_object_is_an_error_that_names_it()
    {
        var scene = TestScenes.Empty();
        var e = Assert.Throws<SceneContractException>(() => scene.FindRequired("MainCamera"));
        Assert.Contains("\"MainCamera\"", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Find_by_tag_gives_shown_objects_in_listing_order()
    {
        var scene = TestScenes.Empty();
        var first = scene.CreateObject("S1");
        var parent = scene.CreateObject("P");
        var second = parent.AddChild("S2");
        var third = scene.CreateObject("S3");
        var hidden = scene.CreateObject("S4");
        // Tags are set in a scrambled order to prove that the result follows the scene: S1, then
        // S2 below P, then S3.
        foreach (var o in new[] { third, first, second, hidden }) o.Tag = "Audiosources";
        hidden.Hide();
        Assert.Equal([first, second, third], scene.FindWithTag("Audiosources"));
    }

    [Fact]
    public void Switching_a_component_off_leaves_its_object_shown()
    {
        var scene = TestScenes.Empty();
        var glow = scene.CreateObject("MixerButtonGlow");
        var image = glow.Add(new Image());
        image.Enabled = false;
        // Find looks at whether the object is shown, not at its components.
        Assert.Same(glow, scene.Find("MixerButtonGlow"));
        Assert.False(image.IsActiveAndEnabled);
    }

    [Fact]
    public void A_clone_keeps_its_world_placement_or_its_local_layout()
    {
        var scene = TestScenes.Empty();
        var template = scene.CreateObject("Bar");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        var parent = scene.CreateObject("Holder");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var world = scene.Clone(template, parent, keepWorldPlacement: true);
        var local = scene.Clone(template, parent, keepWorldPlacement: false);
        // Keeping the world position under a parent at x = 10 means a local x of -9.
        Assert.Equal(new Vector3(1, 2, 3), world.Transform.Position);
        // Keeping the local position instead adds the parent's offset: 1 + 10 = 11.
        Assert.Equal(new Vector3(11, 2, 3), local.Transform.Position);
        Assert.Same(parent, world.Parent);
    }

    [Fact]
    public void A_clone_placed_in_the_world_keeps_that_placement_and_the_template_scale_under_a_moved_parent()
    {
        var scene = TestScenes.Empty();
        var template = scene.CreateObject("Bar");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        // This rotation must not reach the copy, which is given its own; only the template's scale
        // should carry over.
        template.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        template.Transform.LocalScale = new Vector3(1, 0.11f, 1);
        var parent = scene.CreateObject("Visualizer");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        // The point given is the parent's own position, so treating it as local would put the copy
        // somewhere else.
        var copy = scene.Clone(template, new Vector3(10, 0, 0), Quaternion.Identity, parent);

        Assert.Same(parent, copy.Parent);
        Assert.True(Matrix4x4.Decompose(copy.Transform.WorldMatrix, out var scale, out var rotation, out var position));
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1, 0.11f, 1), scale) < 1e-4f);
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // matters.
        Assert.True(Math.Abs(Quaternion.Dot(Quaternion.Identity, rotation)) > 0.99999f);
    }

    [Fact]
    public void Turning_about_a_point_moves_the_object_on_its_circle_and_turns_it_with_it_under_a_turned_parent()
    {
        var scene = TestScenes.Empty();
        var parent = scene.CreateObject("Rig");
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        var obj = parent.AddChild("Camera");
        // Sets the world position, so the turned parent does not shift the starting point.
        obj.Transform.Position = new Vector3(5, 1, 0);
        // Taken before the turn, to be rotated separately below and compared with the result.
        var forward = Vector3.TransformNormal(-Vector3.UnitZ, obj.Transform.WorldMatrix);

        obj.Transform.RotateAround(new Vector3(1, 0, 0), Vector3.UnitY, 90);

        // The offset from the point is (4, 1, 0). A quarter turn about Y makes it (0, 1, -4), and
        // adding (1, 0, 0) gives (1, 1, -4).
        Assert.True(Vector3.Distance(new Vector3(1, 1, -4), obj.Transform.Position) < 1e-4f);
        var turned = Vector3.TransformNormal(-Vector3.UnitZ, obj.Transform.WorldMatrix);
        // RotateAround takes degrees and this call takes radians, so π / 2 matches the 90 above.
        var expected = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        Assert.True(Vector3.Distance(expected, turned) < 1e-4f);
    }

    [Fact]
    public void A_clone_copies_the_subtree_and_points_references_at_the_copies()
    {
        var scene = TestScenes.Empty();
        var template = scene.CreateObject("Row");
        var content = template.AddChild("Content");
        content.Add(new TextLabel { Text = "Audio Recording (1)" });
        // Content lies inside the cloned subtree, so the copied view has to point at the copied
        // child.
        template.Add(new ScrollView { Content = content });
        var copy = scene.Clone(template, null, keepWorldPlacement: false);
        var view = copy.Require<ScrollView>();
        Assert.NotSame(content, view.Content);
        // If it still pointed at the template's content, the two rows would share one list.
        Assert.Same(copy.Children[0], view.Content);
        Assert.Equal("Audio Recording (1)", copy.FindInHierarchy<TextLabel>()!.Text);
    }
}

public class SceneLifecycleTests
{
    [Fact]
    public void Behaviours_start_before_the_first_frame_then_update_and_late_update_every_frame()
    {
        ProbeBehaviour probe = null!;
        var host = TestScenes.Host(s => probe = s.CreateObject("P").Add(new ProbeBehaviour()));
        // Start has already run by the time the host is returned, before any frame.
        Assert.Equal(["start"], probe.Events);
        host.Frames(2);
        Assert.Equal(["start", "update@1", "late@1", "update@2", "late@2"], probe.Events);
    }

    [Fact]
    public void A_hidden_object_gets_no_per_frame_calls_and_the_app_pause_reaches_shown_ones()
    {
        ProbeBehaviour shown = null!, hidden = null!;
        var host = TestScenes.Host(s =>
        {
            shown = s.CreateObject("A").Add(new ProbeBehaviour());
            var h = s.CreateObject("B");
            hidden = h.Add(new ProbeBehaviour());
            h.Hide();
        });
        host.Frames(1);
        host.Engine.SendApplicationPause(true);
        // An empty list means the hidden probe did not even start.
        Assert.Empty(hidden.Events);
        Assert.Contains("pause:True", shown.Events);
    }

    /// <summary>
    /// Hides its target from its own Update, in the middle of a frame.
    /// </summary>
    private sealed class Hider : Behaviour
    {
        public SceneObject? Target { get; set; }
        protected internal override void Update() => Target?.Hide();
    }

    [Fact]
    public void An_object_hidden_earlier_in_a_frame_gets_no_per_frame_call_in_that_frame()
    {
        ProbeBehaviour probe = null!;
        var host = TestScenes.Host(s =>
        {
            // The hider is created before the probe so that its Update comes first; the other way
            // round the probe would log update@1.
            var hider = s.CreateObject("Hider").Add(new Hider());
            var target = s.CreateObject("P");
            probe = target.Add(new ProbeBehaviour());
            hider.Target = target;
        });
        host.Frames(1);
        Assert.Equal(["start"], probe.Events);
    }

    [Fact]
    public void Reloading_throws_the_old_scene_away_with_its_pending_tasks_and_builds_a_fresh_one()
    {
        var built = new List<ProbeBehaviour>();
        // The builder runs again on every load, so the list gains one probe per scene built.
        var host = TestScenes.Host(s => built.Add(s.CreateObject("P").Add(new ProbeBehaviour())));
        var first = built[0];
        bool ran = false;
        IEnumerator<Lumtrax.Platform.Tasks.Wait> Later()
        {
            yield return Lumtrax.Platform.Tasks.Wait.Seconds(0.05f);
            ran = true;
        }
        // The coroutine and the call below both wait on the old scene's probe when it is thrown
        // away.
        first.StartCoroutine(Later());
        var oldScene = host.Scene;
        first.Invoke("Ping", 0f);
        host.Engine.LoadScene(0);
        host.Frames(10);
        // A coroutine that outlived its scene would set this once its wait ran out.
        Assert.False(ran);
        Assert.Equal(2, built.Count);
        Assert.NotSame(oldScene, host.Scene);
        Assert.True(oldScene.IsUnloaded);
        // The new scene's probe is the one still being updated in the last frame.
        Assert.Contains("update@10", built[1].Events);
    }

    [Fact]
    public void A_reload_asked_for_inside_a_frame_happens_when_the_frame_ends()
    {
        var built = new List<ProbeBehaviour>();
        var host = TestScenes.Host(s => built.Add(s.CreateObject("P").Add(new ProbeBehaviour())));
        // The queued action runs inside the frame, in its input step, before the updates.
        host.Engine.EnqueueInput(() => host.Engine.LoadScene(0));
        host.Frames(1);
        Assert.Equal(2, built.Count);
        // The old probe still gets its late update, so the swap waited until the frame's work was
        // done.
        Assert.Contains("late@1", built[0].Events);
    }

    [Fact]
    public void An_unknown_handler_name_is_a_scene_contract_error()
    {
        ProbeBehaviour probe = null!;
        TestScenes.Host(s => probe = s.CreateObject("P").Add(new ProbeBehaviour()));
        var e = Assert.Throws<SceneContractException>(() => probe.GetHandler("APlay33"));
        Assert.Contains("APlay33", e.Message, StringComparison.Ordinal);
        // Starting a coroutine by an unknown name must fail at the call with the same error type.
        Assert.Throws<SceneContractException>(() => probe.StartCoroutine("Sequencer33Beat1"));
    }
}
