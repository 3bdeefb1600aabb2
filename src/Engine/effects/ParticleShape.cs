namespace Hookline.Engine.Effects;

/// <summary>How one particle is drawn.</summary>
public enum ParticleShape
{
    /// <summary>A round puff that is soft at its edge (dust, smoke, wind, glow).</summary>
    Soft,

    /// <summary>A flat spinning square piece (confetti, sparks, chips).</summary>
    Flake,
}
