using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>One live particle: where it is, how it moves and how old it is.</summary>
public readonly record struct Particle(Vector2 Position, Vector2 Velocity, float Age, float Lifetime);

/// <summary>
/// A small particle emitter: emits at a rate per second (the fraction carried between frames) for a duration unless
/// looping, each particle with a random start velocity inside a range, living for a lifetime under scaled gravity.
/// Its random numbers come from its own seeded generator, so runs repeat exactly. It is the source of a particle
/// drawable on its entity: every live particle is drawn at its start size and colour.
/// </summary>
public sealed class ParticleSpawner : AnimatedComponent, IParticleSource
{
    private Particle[] particles = new Particle[64];
    private DrawnParticle[] drawn = new DrawnParticle[64];
    private readonly RandomSource random = new(0);
    private ulong seed;
    private double carried;
    private double emittedFor;
    private int warnedFull;

    /// <summary>Creates an emitter seeded with 0.</summary>
    public ParticleSpawner() => Reseed(0);

    /// <summary>Particles per second while emitting (0 or more).</summary>
    public float Rate { get; set; } = 10;

    /// <summary>Seconds of emission after play, unless looping.</summary>
    public float Duration { get; set; } = 1;

    /// <summary>Emit until stopped.</summary>
    public bool Looping { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1;

    /// <summary>The lowest start velocity, per axis.</summary>
    public Vector2 MinStartVelocity { get; set; }

    /// <summary>The highest start velocity, per axis.</summary>
    public Vector2 MaxStartVelocity { get; set; } = Vector2.One;

    /// <summary>The share of the system's particle gravity applied.</summary>
    public float GravityFactor { get; set; }

    /// <summary>Whether emitting is switched on; off pauses emission without stopping the emitter.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Whether the emitter plays when it starts (default true).</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>Width and height of a drawn particle in world units.</summary>
    public float StartSize { get; set; } = 0.1f;

    /// <summary>Colour of a drawn particle, multiplied with the drawable's material.</summary>
    public ColorRgba StartColor { get; set; } = ColorRgba.White;

    /// <summary>The most particles alive at once; more are dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>The generator's seed; setting it restarts the sequence.</summary>
    public ulong Seed
    {
        get => seed;
        set => Reseed(value);
    }

    /// <summary>True between play and the end of emission.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>True while emitting or while a particle lives.</summary>
    public bool IsRunning => IsEmitting || Count > 0;

    /// <summary>Live particles.</summary>
    public int Count { get; private set; }

    /// <summary>Particles emitted since the emitter was created.</summary>
    public long Emitted { get; private set; }

    /// <summary>The live particle at an index below <see cref="Count"/>.</summary>
    public Particle this[int index] => (uint)index < (uint)Count ? particles[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>
    /// The live particles as drawn, at the emitter's depth, refilled on each read into a buffer the emitter keeps (so
    /// a steady frame allocates nothing); the span is valid until the particles next change.
    /// </summary>
    public ReadOnlySpan<DrawnParticle> Particles
    {
        get
        {
            if (drawn.Length < Count)
            {
                Array.Resize(ref drawn, particles.Length);
            }

            var z = Entity.Position.Z;
            var size = StartSize;
            var color = StartColor;
            for (var i = 0; i < Count; i++)
            {
                ref var d = ref drawn[i];
                var at = particles[i].Position;
                d.Position = new Vector3(at.X, at.Y, z);
                d.Size = size;
                d.Color = color;
            }

            return new ReadOnlySpan<DrawnParticle>(drawn, 0, Count);
        }
    }

    /// <summary>Starts emitting from the beginning of the duration.</summary>
    public void Play()
    {
        if (!CheckAlive("play"))
        {
            return;
        }

        IsEmitting = true;
        emittedFor = 0;
        carried = 0;
        if (particles.Length < Math.Min(MaxParticles, 4096))
        {
            Array.Resize(ref particles, Math.Min(MaxParticles, 4096));
        }
    }

    /// <summary>Stops emitting; live particles live out their lifetimes.</summary>
    public void Stop() => IsEmitting = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => Count = 0;

    /// <inheritdoc />
    protected internal override void OnStart()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    internal override void Advance(double delta)
    {
        var dt = (float)delta;
        var gravity = World.Animation.ParticleGravity * GravityFactor;
        for (var i = 0; i < Count;)
        {
            var p = particles[i];
            var age = p.Age + dt;
            if (age >= p.Lifetime)
            {
                particles[i] = particles[--Count];
                continue;
            }

            var velocity = p.Velocity + (gravity * dt);
            particles[i] = p with { Position = p.Position + (velocity * dt), Velocity = velocity, Age = age };
            i++;
        }

        if (!IsEmitting)
        {
            return;
        }

        var span = delta;
        if (!Looping)
        {
            span = Math.Min(delta, Math.Max(0, Duration - emittedFor));
        }

        emittedFor += span;
        if (EmissionEnabled && Rate > 0 && float.IsFinite(Rate))
        {
            carried += Rate * span;
            var n = (int)Math.Floor(carried);
            carried -= n;
            var origin = Entity.Position;
            for (var k = 0; k < n; k++)
            {
                Spawn(new Vector2(origin.X, origin.Y));
            }
        }

        if (!Looping && emittedFor >= Duration)
        {
            IsEmitting = false;
        }
    }

    private void Spawn(Vector2 at)
    {
        Emitted++;
        if (Count >= MaxParticles || !(Lifetime > 0))
        {
            if (Count >= MaxParticles && warnedFull++ == 0)
            {
                World.Log.Warning($"Emitter on {Entity.Name} is full at {MaxParticles} particles; new ones are dropped", Entity);
            }

            return;
        }

        if (Count == particles.Length)
        {
            Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
        }

        var min = MinStartVelocity;
        var max = MaxStartVelocity;
        var v = new Vector2(random.Range(min.X, max.X), random.Range(min.Y, max.Y));
        particles[Count++] = new Particle(at, v, 0, Lifetime);
    }

    private void Reseed(ulong value)
    {
        seed = value;
        random.Reseed(value);
    }
}
