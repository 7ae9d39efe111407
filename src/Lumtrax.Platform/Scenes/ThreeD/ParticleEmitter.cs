using System.Numerics;
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Tasks;

namespace Lumtrax.Platform.Scenes;

/// <summary>A simple particle system: particles leave the object's world position in random directions at
/// <see cref="StartSpeed"/>, fall by <see cref="Gravity"/> and die after <see cref="StartLifetime"/>.
/// Playing emits <see cref="EmissionRate"/> particles a second (a non-looping emitter stops emitting after
/// <see cref="Duration"/>); <see cref="Emit"/> adds particles at once, playing or not. The frame loop
/// advances every active emitter on scaled game time; the host only draws the particles.</summary>
public sealed class ParticleEmitter : Component, IFrameComponent
{
    private Particle[] _particles = [];
    private int _count;
    private float _playTime;
    private float _emitDebt;
    private Random _random = new(1);

    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public Color Color;
        public float Size;
    }

    /// <summary>The colour of particles emitted from now on; living particles keep theirs.</summary>
    public Color StartColor { get; set; } = Color.White;
    public float StartSpeed { get; set; } = 5f;
    public float StartLifetime { get; set; } = 1f;
    public float StartSize { get; set; } = 0.3f;
    public Vector3 Gravity { get; set; }
    public float EmissionRate { get; set; }
    public bool Loop { get; set; } = true;
    public float Duration { get; set; } = 1f;

    /// <summary>Particles beyond this many are not emitted.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Emitting over time: from <see cref="Play"/> until <see cref="Stop"/>, or until the duration
    /// of a non-looping emitter has run out.</summary>
    public bool IsPlaying { get; private set; }

    public int ParticleCount => _count;

    /// <summary>The living particles, valid until the next emit or simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting; an emitter that is playing already goes on as it was.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _playTime = 0;
        _emitDebt = 0;
    }

    /// <summary>Stops emitting; living particles live out their lifetime.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every particle.</summary>
    public void Clear() => _count = 0;

    public void Emit(int count)
    {
        if (count <= 0) return;
        int room = Math.Max(0, MaxParticles) - _count;
        count = Math.Min(count, room);
        if (count <= 0) return;
        if (_particles.Length < _count + count)
            Array.Resize(ref _particles, Math.Min(Math.Max(MaxParticles, 0), Math.Max(_count + count, _particles.Length * 2)));
        var origin = Owner is null ? Vector3.Zero : Owner.Transform.Position;
        for (int i = 0; i < count; i++)
        {
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = RandomDirection() * StartSpeed,
                Age = 0,
                Lifetime = StartLifetime,
                Color = StartColor,
                Size = StartSize,
            };
        }
    }

    void IFrameComponent.AdvanceFrame(GameClock clock) => Simulate(clock.DeltaTime);

    /// <summary>Advances the particles and the emission by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0)) return;
        int alive = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[alive++] = p;
        }
        _count = alive;

        if (!IsPlaying) return;
        float emitting = dt;
        if (!Loop)
        {
            emitting = Math.Min(dt, Math.Max(0, Duration - _playTime));
            _playTime += dt;
            if (_playTime >= Duration) IsPlaying = false;
        }
        _emitDebt += EmissionRate * emitting;
        int due = (int)_emitDebt;
        _emitDebt -= due;
        Emit(due);
    }

    protected internal override void OnHierarchyShownChanged()
    {
        if (Owner is { IsShownInHierarchy: false }) _count = 0;
    }

    protected override Component CreateClone()
    {
        var copy = (ParticleEmitter)base.CreateClone();
        copy._particles = [];
        copy._count = 0;
        copy._random = new Random(_random.Next());
        return copy;
    }

    private Vector3 RandomDirection()
    {
        // Uniform on the sphere: a uniform height and a uniform angle around it.
        float z = (float)(_random.NextDouble() * 2 - 1);
        float a = (float)(_random.NextDouble() * Math.PI * 2);
        float r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }
}
