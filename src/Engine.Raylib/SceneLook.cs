namespace Hookline.Engine.Raylib;

/// <summary>The light, sky and fog the renderer draws every scene with; colours are linear 0–1 RGB.</summary>
public sealed record SceneLook
{
    /// <summary>The direction sunlight travels (from the sun toward the ground).</summary>
    public Vec3 SunDirection { get; init; } = new(0.45f, -1f, 0.55f);

    /// <summary>Sunlight.</summary>
    public Vec3 SunColour { get; init; } = new(0.78f, 0.74f, 0.66f);

    /// <summary>Ambient light on surfaces facing up.</summary>
    public Vec3 SkyAmbient { get; init; } = new(0.52f, 0.58f, 0.70f);

    /// <summary>Ambient light on surfaces facing down.</summary>
    public Vec3 GroundAmbient { get; init; } = new(0.40f, 0.34f, 0.36f);

    /// <summary>Sky straight up.</summary>
    public Vec3 SkyZenith { get; init; } = new(0.33f, 0.67f, 0.95f);

    /// <summary>Sky at the horizon; far surfaces fade into it.</summary>
    public Vec3 SkyHorizon { get; init; } = new(0.84f, 0.94f, 1.0f);

    /// <summary>Sky below the horizon.</summary>
    public Vec3 SkyBelow { get; init; } = new(0.62f, 0.80f, 0.96f);

    /// <summary>Distance at which fog begins.</summary>
    public float FogStart { get; init; } = 40f;

    /// <summary>Distance at which surfaces are all fog.</summary>
    public float FogEnd { get; init; } = 150f;

    /// <summary>How strongly edges facing away from the viewer light up.</summary>
    public float RimStrength { get; init; } = 0.35f;

    /// <summary>The sky's colour in a direction whose upward part is <paramref name="elevation"/> (−1 to 1); the shader uses the same curve.</summary>
    public Vec3 SkyAt(float elevation)
    {
        return elevation >= 0f
            ? Vec3.Lerp(SkyHorizon, SkyZenith, Smooth(elevation / 0.6f))
            : Vec3.Lerp(SkyHorizon, SkyBelow, Smooth(-elevation / 0.6f));
    }

    private static float Smooth(float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
