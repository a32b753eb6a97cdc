using System.Numerics;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Drawing;

/// <summary>One live particle of an emitter's pool.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public float AngularVelocity;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Progress => Lifetime <= 0 ? 1 : Math.Clamp(Age / Lifetime, 0, 1);
}

/// <summary>A number of particles thrown at once, <see cref="Time"/> seconds into each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Throws particles (dust, blood, sparks, fire) from its object: a steady rate per second plus bursts,
/// each flying off at a start speed inside a cone, falling with gravity, growing or shrinking and
/// changing colour over its lifetime. The engine simulates them every frame in scaled time in a pool
/// made once; the host only draws <see cref="Particles"/>.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    private Particle[] pool = new Particle[256];
    private int aliveCount;
    private float emissionDebt;
    private float cycleTime;
    private bool playing;
    private uint randomState = 0x9E3779B9;
    private float drag;
    private int? maxEmittedPerFrame;

    /// <summary>Size of the pool; particles beyond it are not born. Changing it drops the live ones.</summary>
    public int MaxParticles
    {
        get => pool.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (value != pool.Length)
            {
                pool = new Particle[value];
                aliveCount = 0;
            }
        }
    }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10;

    /// <summary>
    /// The most particles the steady rate throws in one simulated frame; what a higher rate owes beyond
    /// it is dropped, not saved up. Unset, no cap. Bursts and <see cref="Emit"/> are not capped by it.
    /// </summary>
    public int? MaxEmittedPerFrame
    {
        get => maxEmittedPerFrame;
        set
        {
            if (value is { } cap)
            {
                ArgumentOutOfRangeException.ThrowIfNegative(cap);
            }

            maxEmittedPerFrame = value;
        }
    }

    /// <summary>World units per second at birth.</summary>
    public float StartSpeed { get; set; } = 1;

    /// <summary>Each particle's speed varies by up to this fraction of <see cref="StartSpeed"/>, either way.</summary>
    public float SpeedVariation { get; set; }

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1;

    /// <summary>Each lifetime varies by up to this fraction, either way.</summary>
    public float LifetimeVariation { get; set; }

    /// <summary>Diameter in world units at birth.</summary>
    public float StartSize { get; set; } = 0.2f;

    /// <summary>Diameter at death; unset, the start size.</summary>
    public float? EndSize { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at death; unset, the start colour faded out.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Acceleration in world units per second squared (for example (0, -9.81)).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>
    /// Air resistance per second: a particle's speed decays as e^(-Drag × seconds), so thrown dust
    /// slows to a drift instead of flying off like shot (with <see cref="Gravity"/> it settles at
    /// Gravity / Drag).
    /// </summary>
    public float Drag
    {
        get => drag;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            drag = value;
        }
    }

    /// <summary>Centre of the throwing cone, degrees counter-clockwise from the object's right (90 is up).</summary>
    public float Direction { get; set; } = 90;

    /// <summary>Full width of the throwing cone in degrees (360 throws all round).</summary>
    public float Spread { get; set; } = 30;

    /// <summary>Particles are born anywhere inside this radius around the object.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Spin at birth, up to this many degrees per second either way.</summary>
    public float MaxSpin { get; set; }

    /// <summary>Length of one emission cycle in seconds; bursts repeat each cycle while looping.</summary>
    public float Duration { get; set; } = 1;

    public bool Looping { get; set; } = true;

    public bool PlayOnStart { get; set; } = true;

    /// <summary>Particles fly in the world (they stay behind when the object moves); otherwise they move with it.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Drawn for each particle; unset, the host draws a soft round dot.</summary>
    public Sprite? Sprite { get; set; }

    public List<ParticleBurst> Bursts { get; } = [];

    /// <summary>Emitting (rate and bursts); live particles fly on after a stop.</summary>
    public bool IsPlaying => playing;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => playing || aliveCount > 0;

    public int AliveCount => aliveCount;

    /// <summary>The live particles, in world space (or the object's space when not <see cref="WorldSpace"/>).</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, aliveCount);

    public void Play()
    {
        if (!playing)
        {
            playing = true;
            cycleTime = 0;
            emissionDebt = 0;
            EmitBurstsBetween(-1, 0);
        }
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => aliveCount = 0;

    /// <summary>Throws <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && aliveCount < pool.Length; i++)
        {
            Spawn();
        }
    }

    public Color ColorOf(in Particle particle)
    {
        var end = EndColor ?? StartColor.WithAlpha((byte)0);
        return Color.Lerp(StartColor, end, particle.Progress);
    }

    public float SizeOf(in Particle particle)
    {
        var end = EndSize ?? StartSize;
        return StartSize + ((end - StartSize) * particle.Progress);
    }

    /// <summary>The world position of a particle (local particles follow the object).</summary>
    public Vector2 WorldPositionOf(in Particle particle) => WorldSpace ? particle.Position : Transform.TransformPoint(particle.Position);

    /// <summary>Advances the particles and the emission by <paramref name="seconds"/>.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0 || float.IsNaN(seconds))
        {
            return;
        }

        Age(seconds);
        if (!playing)
        {
            return;
        }

        var previous = cycleTime;
        cycleTime += seconds;
        var duration = MathF.Max(Duration, 0.0001f);
        EmitBurstsBetween(previous, MathF.Min(cycleTime, duration));
        if (cycleTime >= duration)
        {
            if (Looping)
            {
                while (cycleTime >= duration)
                {
                    cycleTime -= duration;
                }

                EmitBurstsBetween(-1, cycleTime);
            }
            else
            {
                playing = false;
            }
        }

        emissionDebt += MathF.Max(0, EmissionRate) * seconds;
        var due = (int)emissionDebt;
        emissionDebt -= due;
        if (maxEmittedPerFrame is { } cap && due > cap)
        {
            due = cap;
        }

        Emit(due);
    }

    protected internal override void OnCreate() => randomState = (uint)(GameObject.Id * 2654435761L) | 1;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected internal override void OnUpdate() => Simulate(Time.DeltaTime);

    private void Age(float seconds)
    {
        var gravity = Gravity * seconds;
        var keep = drag > 0 ? MathF.Exp(-drag * seconds) : 1;
        for (var i = 0; i < aliveCount; i++)
        {
            ref var particle = ref pool[i];
            particle.Age += seconds;
            if (particle.Age >= particle.Lifetime)
            {
                pool[i] = pool[aliveCount - 1];
                aliveCount--;
                i--;
                continue;
            }

            particle.Velocity = (particle.Velocity * keep) + gravity;
            particle.Position += particle.Velocity * seconds;
            particle.Rotation += particle.AngularVelocity * seconds;
        }
    }

    private void EmitBurstsBetween(float after, float upTo)
    {
        for (var i = 0; i < Bursts.Count; i++)
        {
            var burst = Bursts[i];
            if (burst.Time > after && burst.Time <= upTo)
            {
                Emit(burst.Count);
            }
        }
    }

    private void Spawn()
    {
        var angle = Direction + ((NextUnit() - 0.5f) * Spread);
        var speed = StartSpeed * (1 + ((NextUnit() * 2 - 1) * SpeedVariation));
        var direction = Transform.RotateDegrees(Vector2.UnitX, angle);
        var offset = Vector2.Zero;
        if (EmitRadius > 0)
        {
            var radius = EmitRadius * MathF.Sqrt(NextUnit());
            offset = Transform.RotateDegrees(new Vector2(radius, 0), NextUnit() * 360);
        }

        ref var particle = ref pool[aliveCount++];
        if (WorldSpace)
        {
            particle.Position = Transform.Position + offset;
            particle.Velocity = Transform.TransformDirection(direction) * speed;
        }
        else
        {
            particle.Position = offset;
            particle.Velocity = direction * speed;
        }

        particle.Age = 0;
        particle.Lifetime = MathF.Max(0.001f, Lifetime * (1 + ((NextUnit() * 2 - 1) * LifetimeVariation)));
        particle.Rotation = NextUnit() * 360;
        particle.AngularVelocity = (NextUnit() * 2 - 1) * MaxSpin;
    }

    // A private generator keeps particle looks from drawing on the game's random sequence.
    private float NextUnit()
    {
        var x = randomState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        randomState = x;
        return (x >> 8) * (1f / (1 << 24));
    }
}
