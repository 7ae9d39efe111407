/*
 * Checks an emitter through its public surface: how many particles it holds, where they are, how
 * they move and when they go. Board builds a headless scene with the emitter on a child object,
 * and each test emits or plays, advances the host by whole frames and reads the particles back.
 * Six frames make 0.1 s, so the expected counts and positions follow from frame numbers. Tests of
 * emission alone run no frames.
 */
using System.Numerics;
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Tests.Platform.Scenes.ThreeD;

public class ParticleEmitterTests
{
    /// <summary>
    /// The emitter's world position is (10, 2, 0), the sum of both local positions, so a test that
    /// ignored the parent would see (0, 2, 0). The setup callback runs after the defaults of speed
    /// 3 and lifetime 0.5 s, and so can override them.
    /// </summary>
    private static (HeadlessHost Host, ParticleEmitter Emitter) Board(Action<ParticleEmitter>? setup = null)
    {
        ParticleEmitter? emitter = null;
        var host = TestScenes.Host(scene =>
        {
            var root = scene.CreateObject("Visualizer");
            root.Transform.LocalPosition = new Vector3(10, 0, 0);
            var child = root.AddChild("Beat");
            child.Transform.LocalPosition = new Vector3(0, 2, 0);
            emitter = child.Add(new ParticleEmitter { StartSpeed = 3, StartLifetime = 0.5f });
            setup?.Invoke(emitter);
        });
        return (host, emitter!);
    }

    [Fact]
    public void Emitted_particles_start_at_the_emitters_world_position_and_fly_at_the_start_speed()
    {
        var (host, emitter) = Board();
        emitter.Emit(20);
        Assert.Equal(20, emitter.ParticleCount);
        foreach (var p in emitter.Particles)
        {
            Assert.Equal(new Vector3(10, 2, 0), p.Position);
            Assert.Equal(3f, p.Velocity.Length(), 4);
        }
        // Taken before the frames run, so the expected positions come from the launch velocities:
        // at speed 3, each particle travels 0.3 units in 0.1 s.
        var velocities = emitter.Particles.ToArray().Select(p => p.Velocity).ToArray();

        host.Frames(6); // 0.1 s

        var moved = emitter.Particles.ToArray();
        for (int i = 0; i < moved.Length; i++)
            Assert.True(Vector3.Distance(new Vector3(10, 2, 0) + velocities[i] * 0.1f, moved[i].Position) < 1e-4f);
        Assert.True(velocities.Select(v => Vector3.Normalize(v)).Distinct().Count() > 15, "directions vary");
    }

    [Fact]
    public void Particles_die_when_their_lifetime_has_passed()
    {
        var (host, emitter) = Board();
        emitter.Emit(5);
        // 29 frames are about 0.483 s, just short of the 0.5 s lifetime; the 30th reaches it.
        host.Frames(29);
        Assert.Equal(5, emitter.ParticleCount);
        host.Frames(1);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Gravity_bends_the_paths_downwards()
    {
        // With no start speed the velocity comes from gravity alone: -10 for 0.1 s gives -1. The
        // position is only required to be below the start height of 2, as the exact drop depends
        // on how the steps are integrated.
        var (host, emitter) = Board(e => { e.StartSpeed = 0; e.Gravity = new Vector3(0, -10, 0); });
        emitter.Emit(1);
        host.Frames(6);
        var p = emitter.Particles[0];
        Assert.Equal(-1f, p.Velocity.Y, 4);
        Assert.True(p.Position.Y < 2f);
    }

    [Fact]
    public void A_playing_emitter_emits_at_its_rate_until_stopped_and_its_particles_live_on()
    {
        var (host, emitter) = Board(e => { e.EmissionRate = 30; e.StartLifetime = 10; });
        Assert.False(emitter.IsPlaying);
        host.Frames(10);
        Assert.Equal(0, emitter.ParticleCount);

        emitter.Play();
        Assert.True(emitter.IsPlaying);
        host.Frames(60);
        // 30 a second for 60 frames gives 30; 29 allows for rounding in the summed frame times.
        // The 10 s lifetime keeps deaths out of the count.
        Assert.InRange(emitter.ParticleCount, 29, 30);

        emitter.Stop();
        int count = emitter.ParticleCount;
        host.Frames(60);
        Assert.False(emitter.IsPlaying);
        Assert.Equal(count, emitter.ParticleCount);
    }

    [Fact]
    public void A_non_looping_emitter_stops_by_itself_after_its_duration_and_plays_again_when_asked()
    {
        var (host, emitter) = Board(e => { e.EmissionRate = 60; e.Loop = false; e.Duration = 0.25f; e.StartLifetime = 10; });
        emitter.Play();
        host.Frames(30);
        Assert.False(emitter.IsPlaying);
        // 60 a second for 0.25 s gives 15, or 14 with rounding. The 30 frames last twice the
        // duration, so emission that ran on would show as about 30.
        Assert.InRange(emitter.ParticleCount, 14, 15);

        emitter.Play();
        Assert.True(emitter.IsPlaying);
    }

    [Fact]
    public void Particles_stand_still_while_the_time_scale_is_zero()
    {
        var (host, emitter) = Board();
        emitter.Emit(3);
        host.Engine.Clock.TimeScale = 0;
        var before = emitter.Particles.ToArray();
        // 120 frames would be 2 s at normal speed, four times the lifetime, so a clock that still
        // ran would leave no particles.
        host.Frames(120);
        Assert.Equal(before, emitter.Particles.ToArray());
    }

    [Fact]
    public void Hiding_the_emitter_clears_its_particles()
    {
        var (host, emitter) = Board();
        emitter.Emit(8);
        // Hides the parent, not the emitter's own object, so the clearing has to reach down the
        // hierarchy, and without a frame being run.
        host.Object("Visualizer").Hide();
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void No_more_than_the_maximum_are_alive_at_once()
    {
        var (_, emitter) = Board(e => e.MaxParticles = 50);
        emitter.Emit(30);
        // Only 20 of these 30 fit under the limit of 50.
        emitter.Emit(30);
        Assert.Equal(50, emitter.ParticleCount);
    }

    [Fact]
    public void A_new_start_colour_colours_only_particles_emitted_afterwards()
    {
        var (_, emitter) = Board();
        emitter.StartColor = new Color(1, 0, 0);
        emitter.Emit(1);
        emitter.StartColor = new Color(0, 0, 1);
        emitter.Emit(1);
        // Relies on the particles being listed in order of emission, the red one first.
        Assert.Equal(new Color(1, 0, 0), emitter.Particles[0].Color);
        Assert.Equal(new Color(0, 0, 1), emitter.Particles[1].Color);
    }

    [Fact]
    public void A_cloned_emitter_has_particles_of_its_own()
    {
        var (host, emitter) = Board();
        emitter.Emit(4);
        var copy = host.Scene.Clone(emitter.Owner, emitter.Owner.Parent, keepWorldPlacement: true).Require<ParticleEmitter>();
        Assert.Equal(0, copy.ParticleCount);
        copy.Emit(2);
        Assert.Equal(4, emitter.ParticleCount);
        Assert.Equal(2, copy.ParticleCount);
    }
}
