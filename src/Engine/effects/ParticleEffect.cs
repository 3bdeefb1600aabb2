using System.Buffers;
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;

namespace Hookline.Engine.Effects;

/// <summary>
/// Emits particles from the object: a burst when it starts playing and a steady rate while it
/// plays, each particle flying off within a cone, pulled by gravity, slowed by drag, changing size
/// and colour over its life. <see cref="Stop"/> ends emitting while the live particles live out
/// their lives and fade. Dust, wind, confetti, sparks and a coin pickup are all settings of this one
/// component. Particles live in world space and age in game time; a disabled effect freezes.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] _particles = [];
    private int _capacity;
    private int _count;
    private SeededRandom _random = new(1);
    private bool _emitting;
    private bool _hasPlayed;
    private double _cycleTime;
    private int _emittedThisCycle;

    /// <summary>Start playing when enabled (spawned effects play at once).</summary>
    [SceneField]
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Start over at the end of each cycle instead of stopping.</summary>
    [SceneField]
    public bool Looping { get; set; }

    /// <summary>Seconds one cycle emits for.</summary>
    [SceneField]
    public float Duration { get; set; } = 1f;

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    [SceneField]
    public int Burst { get; set; }

    /// <summary>Particles emitted per second while emitting.</summary>
    [SceneField]
    public float Rate { get; set; } = 10f;

    /// <summary>Seconds a particle lives.</summary>
    [SceneField]
    public float Lifetime { get; set; } = 1f;

    /// <summary>Fraction (0 to 1) by which a particle's lifetime may randomly fall short.</summary>
    [SceneField]
    public float LifetimeSpread { get; set; }

    /// <summary>Starting speed in units per second.</summary>
    [SceneField]
    public float Speed { get; set; } = 2f;

    /// <summary>Fraction (0 to 1) by which the starting speed may randomly fall short.</summary>
    [SceneField]
    public float SpeedSpread { get; set; }

    /// <summary>The direction particles fly off in, in the object's own axes.</summary>
    [SceneField]
    public Vec3 Direction { get; set; } = VecMath.Up;

    /// <summary>Half-angle in degrees of the cone around <see cref="Direction"/>; 180 sends them every way.</summary>
    [SceneField]
    public float Spread { get; set; } = 30f;

    /// <summary>Full size of the box, in the object's own axes, that particles start in; zero for a point.</summary>
    [SceneField]
    public Vec3 EmitBox { get; set; }

    /// <summary>Downward acceleration in units per second squared.</summary>
    [SceneField]
    public float Gravity { get; set; }

    /// <summary>Fraction of its speed a particle loses per second.</summary>
    [SceneField]
    public float Drag { get; set; }

    /// <summary>Full size at birth, in world units.</summary>
    [SceneField]
    public float StartSize { get; set; } = 0.3f;

    /// <summary>Full size at the end of life.</summary>
    [SceneField]
    public float EndSize { get; set; }

    /// <summary>Colour at birth.</summary>
    [SceneField]
    public Colour StartColour { get; set; } = Colour.White;

    /// <summary>Colour at the end of life; a clear alpha fades particles out.</summary>
    [SceneField]
    public Colour EndColour { get; set; } = Colour.White.WithAlpha(0f);

    /// <summary>Tints picked at random, one per particle (confetti); empty for none.</summary>
    [SceneField]
    public List<Colour> Palette { get; set; } = [];

    /// <summary>Largest turning speed in degrees per second, either way.</summary>
    [SceneField]
    public float Spin { get; set; }

    /// <summary>How each particle is drawn.</summary>
    [SceneField]
    public ParticleShape Shape { get; set; } = ParticleShape.Soft;

    /// <summary>Most particles alive at once; more are not emitted until some die.</summary>
    [SceneField]
    public int MaxParticles { get; set; } = 200;

    /// <summary>Destroy the object once the effect has played and its last particle is gone (spawned one-shot effects).</summary>
    [SceneField]
    public bool DestroyWhenDone { get; set; }

    /// <summary>Seed of the effect's own random numbers, so that runs repeat exactly.</summary>
    [SceneField]
    public int Seed { get; set; } = 1;

    /// <summary>True while new particles are emitted.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>True while emitting or while any particle lives.</summary>
    public bool IsAlive => _emitting || _count > 0;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts a cycle: emits the burst now and the rate from now on. Playing again restarts the cycle.</summary>
    public void Play()
    {
        EnsureBuffer();
        _emitting = true;
        _hasPlayed = true;
        _cycleTime = 0;
        _emittedThisCycle = 0;
        Emit(Burst);
    }

    /// <summary>Stops emitting; particles already out live on and fade as the effect defines.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Stops emitting and removes every live particle.</summary>
    public void Clear()
    {
        _emitting = false;
        _count = 0;
    }

    /// <summary>Ages the effect by <paramref name="dt"/> seconds: emits, moves and retires particles.
    /// The frame hook calls it with the frame's game time; tests may call it directly.</summary>
    public void Advance(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        AgeParticles(dt);
        EmitOverTime(dt);
    }

    /// <inheritdoc/>
    protected override void OnCreate() => _random = new SeededRandom(Seed);

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        Scene?.GetSystem<DrawList>().Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => Scene?.FindSystem<DrawList>()?.Remove(this);

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        _count = 0;
        _capacity = 0;
        ReturnBuffer();
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        Advance(Clock.DeltaTime);
        if (DestroyWhenDone && _hasPlayed && !IsAlive)
        {
            Scene?.Destroy(Object);
        }
    }

    private void AgeParticles(float dt)
    {
        float keep = Drag > 0f ? System.Math.Max(0f, 1f - (Drag * dt)) : 1f;
        Vec3 fall = new(0f, -Gravity * dt, 0f);
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for drawing soft particles, so the last one fills the gap.
                _particles[i] = _particles[_count - 1];
                _count--;
                continue;
            }

            p.Velocity = (p.Velocity + fall) * keep;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            Shade(ref p);
            i++;
        }
    }

    private void EmitOverTime(float dt)
    {
        if (!_emitting)
        {
            return;
        }

        // Count what the rate owes since the cycle began rather than adding fractions per frame,
        // so that float steps never lose the last particle of a cycle.
        _cycleTime += dt;
        double emitUntil = System.Math.Min(_cycleTime, Duration);
        int due = (int)System.Math.Floor((Rate * emitUntil) + 1e-4);
        Emit(due - _emittedThisCycle);
        _emittedThisCycle = due;
        if (_cycleTime < Duration - 1e-6)
        {
            return;
        }

        if (Looping && Duration > 0f)
        {
            _cycleTime -= Duration;
            _emittedThisCycle = 0;
            Emit(Burst);
        }
        else
        {
            _emitting = false;
        }
    }

    private void Emit(int howMany)
    {
        EnsureBuffer();
        Transform transform = Transform;
        Vec3 origin = transform.Position;
        Quaternion rotation = transform.Rotation;
        Vec3 axis = Direction.LengthSquared() > 1e-12f ? Vec3.Normalize(Direction) : VecMath.Up;
        for (int n = 0; n < howMany && _count < _capacity; n++)
        {
            ref Particle p = ref _particles[_count++];
            Vec3 local = new((Next() - 0.5f) * EmitBox.X, (Next() - 0.5f) * EmitBox.Y, (Next() - 0.5f) * EmitBox.Z);
            p.Position = origin + Vec3.Transform(local * transform.LossyScale, rotation);
            float speed = Speed * (1f - (SpeedSpread * Next()));
            p.Velocity = Vec3.Transform(ConeDirection(axis), rotation) * speed;
            p.Age = 0f;
            p.Lifetime = System.Math.Max(1e-3f, Lifetime * (1f - (VecMath.Clamp01(LifetimeSpread) * Next())));
            p.Tint = Palette.Count > 0 ? Palette[_random.Next(Palette.Count)] : Colour.White;
            p.Angle = Next() * 360f;
            p.Spin = (Next() * 2f - 1f) * Spin;
            Shade(ref p);
        }
    }

    private void Shade(ref Particle p)
    {
        float t = p.LifeFraction;
        p.Size = VecMath.Lerp(StartSize, EndSize, t);
        Colour c = Colour.Lerp(StartColour, EndColour, t);
        p.Colour = new Colour(c.R * p.Tint.R, c.G * p.Tint.G, c.B * p.Tint.B, c.A * p.Tint.A);
    }

    private Vec3 ConeDirection(Vec3 axis)
    {
        // Uniform over the spherical cap of the spread's half-angle.
        float cosMax = MathF.Cos(System.Math.Clamp(Spread, 0f, 180f) * VecMath.Deg2Rad);
        float cos = 1f - (Next() * (1f - cosMax));
        float sin = MathF.Sqrt(System.Math.Max(0f, 1f - (cos * cos)));
        float around = Next() * MathF.Tau;
        Vec3 helper = MathF.Abs(axis.Y) < 0.99f ? VecMath.Up : Vec3.UnitX;
        Vec3 u = Vec3.Normalize(Vec3.Cross(helper, axis));
        Vec3 v = Vec3.Cross(axis, u);
        return (axis * cos) + (u * (sin * MathF.Cos(around))) + (v * (sin * MathF.Sin(around)));
    }

    private float Next() => _random.NextFloat();

    // Buffers come from a shared pool and go back when the effect is destroyed: an effect spawned
    // at every landing (a puff of dust) then allocates no particles once the pool holds a few.
    private void EnsureBuffer()
    {
        _capacity = System.Math.Max(1, MaxParticles);
        _count = System.Math.Min(_count, _capacity);
        if (_particles.Length < _capacity)
        {
            Particle[] larger = ArrayPool<Particle>.Shared.Rent(_capacity);
            Array.Copy(_particles, larger, _count);
            ReturnBuffer();
            _particles = larger;
        }
    }

    private void ReturnBuffer()
    {
        if (_particles.Length > 0)
        {
            ArrayPool<Particle>.Shared.Return(_particles);
            _particles = [];
        }
    }
}
