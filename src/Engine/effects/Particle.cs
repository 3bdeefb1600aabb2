using Hookline.Engine.Core;

namespace Hookline.Engine.Effects;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world space.</summary>
public struct Particle
{
    /// <summary>Where it is.</summary>
    public Vec3 Position;

    /// <summary>How fast it moves, in units per second.</summary>
    public Vec3 Velocity;

    /// <summary>Seconds of game time since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Its full size now, in world units.</summary>
    public float Size;

    /// <summary>Its colour now (the colour over life times its own tint).</summary>
    public Colour Colour;

    /// <summary>Its own tint, picked from the effect's palette when it was emitted.</summary>
    public Colour Tint;

    /// <summary>Its turn about the view axis, in degrees.</summary>
    public float Angle;

    /// <summary>Its turning speed, in degrees per second.</summary>
    public float Spin;

    /// <summary>How far through its life it is, 0 to 1.</summary>
    public readonly float LifeFraction => Lifetime > 0f ? Age / Lifetime : 1f;
}
