using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

/// <summary>
/// Bursts and streams of small camera-facing sprites. <see cref="Play"/> releases <see cref="BurstCount"/>
/// particles at once and then <see cref="EmissionRate"/> per second for <see cref="Duration"/> seconds (again and
/// again when <see cref="Loop"/> is set). Particles leave in a cone of <see cref="Spread"/> degrees around the
/// object's forward axis, fall with <see cref="Gravity"/>, slow with <see cref="Drag"/>, and go from the start to
/// the end size and colour over their life. The simulation is the engine's: headless runs and tests see the same
/// particles the window draws. Nothing is allocated after the first play.
/// </summary>
public sealed class ParticleSystem : Component
{
    public const float GravityAcceleration = 9.81f;

    private static uint seedCounter = 0x9E3779B9u;

    private Particle[] particles = [];
    private int count;
    private float playTime;
    private float emitDebt;
    private bool emitting;
    private bool burstPending;
    private uint rng = NextSeed();

    /// <summary>Seconds a particle lives; the longest, when <see cref="LifetimeVariation"/> shortens some.</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>0..1: a particle's life is drawn from StartLifetime * (1 - variation) .. StartLifetime.</summary>
    public float LifetimeVariation { get; set; } = 0.3f;

    public float StartSpeedMin { get; set; } = 2f;
    public float StartSpeedMax { get; set; } = 5f;

    /// <summary>Sets both ends of the start speed.</summary>
    public float StartSpeed
    {
        get => StartSpeedMax;
        set => StartSpeedMin = StartSpeedMax = value;
    }

    /// <summary>Full opening angle of the emission cone in degrees: 0 a thin jet, 180 a hemisphere, 360 every way.</summary>
    public float Spread { get; set; } = 60f;

    /// <summary>Particles start anywhere within this distance of the object.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Multiples of 9.81 units/s² downwards; negative values make smoke rise.</summary>
    public float Gravity { get; set; } = 1f;

    /// <summary>Fraction of the velocity lost per second.</summary>
    public float Drag { get; set; }

    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.05f;

    /// <summary>0..1: each particle's size factor is drawn from 1 - variation .. 1.</summary>
    public float SizeVariation { get; set; } = 0.3f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>Particles released at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; } = 20;

    /// <summary>Particles per second while playing, after the burst.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Seconds of continuous emission per play (or per loop).</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Plays by itself each time its object is activated.</summary>
    public bool PlayOnActivate { get; set; }

    /// <summary>The most particles alive at once; a burst beyond it drops the rest.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>True while emitting or while particles are alive.</summary>
    public bool IsPlaying => emitting || burstPending || count > 0;

    public bool IsEmitting => emitting || burstPending;

    public int ParticleCount => count;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts a play: the burst comes in the next update, from the object's pose at that moment.</summary>
    public void Play()
    {
        // The pool activates an effect before it places it; emitting later reads the final pose.
        burstPending = true;
        emitting = EmissionRate > 0f;
        playTime = 0f;
        emitDebt = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        emitting = false;
        burstPending = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Releases particles now, at the object's present pose.</summary>
    public void Emit(int amount)
    {
        EnsureCapacity();
        if (SceneObject == null) return;
        var t = Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        for (var i = 0; i < amount && count < particles.Length; i++)
            particles[count++] = NewParticle(origin, rotation);
    }

    public float SizeOf(in Particle p) => (StartSize + (EndSize - StartSize) * p.LifeFraction) * p.SizeScale;

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.LifeFraction);

    // The buffer is made with the effect (when a pool fills up), not at its first hit in the middle of a fight.
    protected override void OnCreate() => EnsureCapacity();

    protected override void OnActivate()
    {
        Scene.Renderables.Particles.Add(this);
        if (PlayOnActivate) Play();
    }

    protected override void OnDeactivate()
    {
        Scene.Renderables.Particles.Remove(this);
        // A pooled effect comes back empty.
        Stop();
        Clear();
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (burstPending)
        {
            burstPending = false;
            Emit(BurstCount);
        }
        if (emitting)
        {
            playTime += dt;
            emitDebt += EmissionRate * dt;
            var whole = (int)emitDebt;
            if (whole > 0)
            {
                emitDebt -= whole;
                Emit(whole);
            }
            if (playTime >= Duration)
            {
                if (Loop) playTime -= Duration;
                else emitting = false;
            }
        }
        if (count == 0 || dt <= 0f) return;

        var fall = new Vector3(0, -GravityAcceleration * Gravity * dt, 0);
        var keep = MathF.Max(0f, 1f - Drag * dt);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last one takes the dead one's place; it is looked at again in this same pass.
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + fall) * keep;
            p.Position += p.Velocity * dt;
        }
    }

    private void EnsureCapacity()
    {
        var max = Math.Max(1, MaxParticles);
        if (particles.Length != max)
        {
            var bigger = new Particle[max];
            Array.Copy(particles, bigger, Math.Min(count, max));
            count = Math.Min(count, max);
            particles = bigger;
        }
    }

    private Particle NewParticle(Vector3 origin, Quaternion rotation)
    {
        // A direction inside the cone around +z: uniform over the spherical cap.
        var half = Math.Clamp(Spread, 0f, 360f) * (MathF.PI / 360f);
        var cosMin = MathF.Cos(half);
        var cos = 1f - Next() * (1f - cosMin);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = Next() * 2f * MathF.PI;
        var local = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
        var dir = Vector3.Transform(local, rotation);
        var speed = StartSpeedMin + (StartSpeedMax - StartSpeedMin) * Next();
        var start = origin;
        if (EmitRadius > 0f) start += RandomInBall() * EmitRadius;
        var life = StartLifetime * (1f - Math.Clamp(LifetimeVariation, 0f, 1f) * Next());
        return new Particle
        {
            Position = start,
            Velocity = dir * speed,
            Age = 0f,
            Lifetime = MathF.Max(life, 1e-3f),
            SizeScale = 1f - Math.Clamp(SizeVariation, 0f, 1f) * Next(),
            Rotation = Next() * 2f * MathF.PI,
        };
    }

    private Vector3 RandomInBall()
    {
        while (true)
        {
            var p = new Vector3(Next() * 2 - 1, Next() * 2 - 1, Next() * 2 - 1);
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    // Its own little generator: effects must not draw from the game's shared one and shift gameplay.
    private float Next()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }

    private static uint NextSeed()
    {
        var s = unchecked(seedCounter += 0x6D2B79F5u);
        return s == 0 ? 1u : s;
    }
}
