using System.Numerics;
using Skyrail.Platform.Collections;
using Skyrail.Platform.Content;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Effects;

/// <summary>
/// Emits particles from its object into world space: a burst at the start of each cycle and a steady rate during
/// it, each particle leaving inside a cone around the object's forward (+z) and then flying under
/// <see cref="Gravity"/>, its size and colour going linearly from start to end over its life. A cycle lasts
/// <see cref="Duration"/>; a looping effect starts the next one, another stops emitting.
/// </summary>
/// <remarks>
/// Particles live in a pool of <see cref="MaxParticles"/> made when the effect first plays; when it is full, new
/// particles are left out. Random numbers come from a stream of the effect's own, seeded from the engine's random
/// source when the effect wakes, so a seeded run repeats exactly. An effect only runs while enabled on an active
/// object: disabling it drops its particles and stops it, and enabling it again plays it if it plays on awake.
/// </remarks>
public sealed class ParticleEffect : Behaviour, IAwake, IOnEnable, IOnDisable, IOnDestroy, IUpdate, ISlotted, IReusable
{
    private const float MaxCount = 100_000f;

    private bool looping = true;
    [Range(0.01f, 3600f)]
    private float duration = 1f;
    private bool playOnAwake = true;
    [Range(0f, MaxCount)]
    private float rate = 10f;
    [Range(0f, MaxCount)]
    private int burstCount;
    [Range(1f, MaxCount)]
    private int maxParticles = 100;
    [Range(0.01f, 3600f)]
    private float lifetime = 1f;
    private float startSpeed = 5f;
    [Range(0f, 180f)]
    private float spreadAngle = 25f;
    [Range(0f, 10000f)]
    private float radius;
    [Range(0f, 10000f)]
    private float startSize = 0.2f;
    [Range(0f, 10000f)]
    private float endSize = 0.2f;
    private Color startColor = Color.White;
    private Color endColor = new(1f, 1f, 1f, 0f);
    private Vector3 gravity;

    // Run-time state below: never authored, never copied from a template.
    private readonly RandomSource random = new(0);
    [NonSerialized]
    private RandomSource? burstRandom;
    [NonSerialized]
    private Particle[] particles = [];
    [NonSerialized]
    private int count;

    // Particles the pool holds at most; the array (rented from the engine's effects) may be longer.
    [NonSerialized]
    private int poolSize;
    [NonSerialized]
    private bool emitting;
    [NonSerialized]
    private float cycleTime;
    [NonSerialized]
    private float emitDebt;

    // Slot in the engine's list of effects; -1 while not listed.
    [NonSerialized]
    private int slot = -1;

    /// <summary>The authored values a copy takes over (registered with the template cloner).</summary>
    internal static void CopyValues(ParticleEffect from, ParticleEffect to)
    {
        to.looping = from.looping;
        to.duration = from.duration;
        to.playOnAwake = from.playOnAwake;
        to.rate = from.rate;
        to.burstCount = from.burstCount;
        to.maxParticles = from.maxParticles;
        to.lifetime = from.lifetime;
        to.startSpeed = from.startSpeed;
        to.spreadAngle = from.spreadAngle;
        to.radius = from.radius;
        to.startSize = from.startSize;
        to.endSize = from.endSize;
        to.startColor = from.startColor;
        to.endColor = from.endColor;
        to.gravity = from.gravity;
    }

    int ISlotted.Slot
    {
        get => slot;
        set => slot = value;
    }

    /// <summary>Starts a new cycle when one ends; otherwise emitting stops after one <see cref="Duration"/>.</summary>
    public bool Looping
    {
        get => looping;
        set => looping = value;
    }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => duration;
        set => duration = Checked(value, 0.01f, 3600f, nameof(Duration));
    }

    /// <summary>Plays by itself whenever it becomes enabled on an active object, the first time when it wakes.</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>Particles a second while emitting.</summary>
    public float Rate
    {
        get => rate;
        set => rate = Checked(value, 0f, MaxCount, nameof(Rate));
    }

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int BurstCount
    {
        get => burstCount;
        set => burstCount = (int)Checked(value, 0f, MaxCount, nameof(BurstCount));
    }

    /// <summary>Size of the pool: at most this many particles live at once.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = (int)Checked(value, 1f, MaxCount, nameof(MaxParticles));
    }

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime
    {
        get => lifetime;
        set => lifetime = Checked(value, 0.01f, 3600f, nameof(Lifetime));
    }

    /// <summary>Speed at emission, in world units a second, outward along the particle's direction.</summary>
    public float StartSpeed
    {
        get => startSpeed;
        set => startSpeed = Checked(value, float.MinValue, float.MaxValue, nameof(StartSpeed));
    }

    /// <summary>Half-angle in degrees of the cone around the object's forward that particles leave in (180: every way).</summary>
    public float SpreadAngle
    {
        get => spreadAngle;
        set => spreadAngle = Checked(value, 0f, 180f, nameof(SpreadAngle));
    }

    /// <summary>Particles start up to this far from the object's position, along their direction.</summary>
    public float Radius
    {
        get => radius;
        set => radius = Checked(value, 0f, 10000f, nameof(Radius));
    }

    public float StartSize
    {
        get => startSize;
        set => startSize = Checked(value, 0f, 10000f, nameof(StartSize));
    }

    /// <summary>Size at the end of a particle's life; it changes linearly from <see cref="StartSize"/>.</summary>
    public float EndSize
    {
        get => endSize;
        set => endSize = Checked(value, 0f, 10000f, nameof(EndSize));
    }

    public Color StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    /// <summary>Colour (with alpha) at the end of a particle's life; it changes linearly from <see cref="StartColor"/>.</summary>
    public Color EndColor
    {
        get => endColor;
        set => endColor = value;
    }

    /// <summary>Acceleration of every particle, in world units a second squared: (0, -9.81, 0) falls like a stone.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set => gravity = float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"the gravity of {this} must be finite");
    }

    /// <summary>True while it emits or any particle it emitted lives: after <see cref="Stop"/> it plays on until its particles are gone.</summary>
    public bool IsPlaying => emitting || count > 0;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a cycle of a non-looping effect ends.</summary>
    public bool IsEmitting => emitting;

    public int ParticleCount => count;

    /// <summary>The live particles, valid until the effect next changes. Read them each frame; do not keep the span.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void Awake() => random.Reseed(unchecked((int)Engine.Random.NextUInt()));

    /// <summary>
    /// Its particles went back to the engine's effects when it was removed; nothing emitting, not listed. Its random
    /// streams are seeded anew before use (the wake-up, a burst), as a new effect's are.
    /// </summary>
    public void ResetForReuse()
    {
        particles = [];
        count = 0;
        poolSize = 0;
        emitting = false;
        cycleTime = 0;
        emitDebt = 0;
        slot = -1;
    }

    public void OnEnable()
    {
        Engine.Effects.Add(this);
        if (playOnAwake)
        {
            Play();
        }
    }

    public void OnDisable()
    {
        Engine.Effects.Remove(this);
        Stop();
        Clear();
    }

    /// <summary>
    /// Starts emitting: a new cycle begins with its burst, emitted now. Nothing changes while it already emits, or
    /// while the effect is not running (disabled, or on an inactive object or a template).
    /// </summary>
    public void Play()
    {
        if (emitting || !IsActiveAndEnabled)
        {
            return;
        }

        if (poolSize != maxParticles)
        {
            // Taken once; a pool of another size only when the authored size was changed since.
            Resize(maxParticles);
        }

        emitting = true;
        cycleTime = 0;
        emitDebt = 0;
        Emit(burstCount);
    }

    /// <summary>
    /// One more burst from <paramref name="position"/>, the particles a fresh copy of this effect placed there (at this
    /// object's rotation) would emit when played in this frame: its own random stream, seeded from the engine's random
    /// source as that copy's wake-up would seed it, and room of its own for <see cref="MaxParticles"/>. So one object
    /// shows what many copies spawned in one frame would. Only for an effect that emits a burst alone (no rate, not
    /// looping) and started its cycle in this frame; false, and nothing drawn, otherwise.
    /// </summary>
    public bool AddBurst(Vector3 position)
    {
        if (!emitting || rate != 0 || looping || cycleTime != 0 || !IsActiveAndEnabled)
        {
            return false;
        }

        burstRandom ??= new RandomSource(0);
        burstRandom.Reseed(unchecked((int)Engine.Random.NextUInt()));
        var n = Math.Min(burstCount, maxParticles);
        Resize(count + n);
        Emit(n, position, burstRandom);
        return true;
    }

    void IOnDestroy.OnDestroy()
    {
        // Removed for good: the pool goes back to the engine's effects for the next copy.
        Engine.Effects.ReturnParticles(particles);
        particles = [];
        poolSize = 0;
        count = 0;
    }

    private void Resize(int size)
    {
        count = Math.Min(count, size);
        if (particles.Length < size)
        {
            var made = Engine.Effects.RentParticles(Math.Max(size, particles.Length * 2));
            particles.AsSpan(0, count).CopyTo(made);
            Engine.Effects.ReturnParticles(particles);
            particles = made;
        }

        poolSize = size;
    }

    /// <summary>Stops emitting; the live particles finish their lives.</summary>
    public void Stop()
    {
        emitting = false;
        emitDebt = 0;
    }

    /// <summary>Removes every live particle at once; emitting goes on if it was on.</summary>
    public void Clear() => count = 0;

    public void Update()
    {
        var dt = Engine.Time.DeltaTime;
        Simulate(dt);
        if (emitting)
        {
            EmitOverTime(dt);
        }
    }

    private void Simulate(float dt)
    {
        var accel = gravity * dt;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }

            p.Velocity += accel;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = startSize + ((endSize - startSize) * t);
            p.Color = Color.Lerp(startColor, endColor, t);
        }
    }

    private void EmitOverTime(float dt)
    {
        var before = cycleTime;
        cycleTime += dt;
        var ends = !looping && cycleTime >= duration;
        emitDebt += rate * (ends ? duration - before : dt);
        var n = (int)emitDebt;
        emitDebt -= n;
        Emit(n);

        if (ends)
        {
            Stop();
            return;
        }

        while (looping && cycleTime >= duration)
        {
            cycleTime -= duration;
            Emit(burstCount);
        }
    }

    private void Emit(int n) => Emit(n, Transform.Position, random);

    private void Emit(int n, Vector3 origin, RandomSource random)
    {
        if (n <= 0)
        {
            return;
        }

        var rotation = Transform.Rotation;
        var cosSpread = MathF.Cos(spreadAngle * (MathF.PI / 180f));
        for (var k = 0; k < n && count < poolSize; k++)
        {
            // Uniform over the spherical cap: cos(theta) uniform between cos(spread) and 1.
            var cosTheta = 1f - (random.Range(0f, 1f) * (1f - cosSpread));
            var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
            var phi = random.Range(0f, 2f * MathF.PI);
            var direction = Vector3.Transform(new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta), rotation);
            var offset = radius > 0 ? radius * random.Range(0f, 1f) : 0f;
            particles[count++] = new Particle
            {
                Position = origin + (direction * offset),
                Velocity = direction * startSpeed,
                Size = startSize,
                Color = startColor,
                Age = 0,
                Lifetime = lifetime,
            };
        }
    }

    private float Checked(float value, float min, float max, string property) =>
        value >= min && value <= max
            ? value
            : throw new ArgumentOutOfRangeException(property, value, $"{property} of {this} must be {min} to {max}");
}
