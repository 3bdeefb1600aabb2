using Hookline.Engine.Core;
using Hookline.Engine.Ui;

namespace Hookline.Sandboxes;

/// <summary>Keeps the sandbox alive: spins an element about its own z and runs the progress bar back and forth.</summary>
public sealed class SandboxMotion : Component
{
    /// <summary>Turned about its own z every frame.</summary>
    [SceneField]
    public SceneObject? Spin { get; set; }

    /// <summary>Degrees per second of <see cref="Spin"/>.</summary>
    [SceneField]
    public float DegreesPerSecond { get; set; } = 25f;

    /// <summary>The bar whose value sweeps between its bounds.</summary>
    [SceneField]
    public UiSlider? Progress { get; set; }

    /// <summary>Seconds for one sweep of the bar.</summary>
    [SceneField]
    public float SweepSeconds { get; set; } = 6f;

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        float dt = Clock.UnscaledDeltaTime;
        if (Spin is not null)
        {
            Quaternion step = Quaternion.CreateFromAxisAngle(Vec3.UnitZ, DegreesPerSecond * dt * (MathF.PI / 180f));
            Spin.Transform.LocalRotation = Spin.Transform.LocalRotation * step;
        }

        if (Progress is not null && SweepSeconds > 0f)
        {
            // Starts part-way so that a still frame shows a partly filled bar.
            float phase = ((Clock.UnscaledTime / SweepSeconds) + 0.55f) % 2f;
            float t = phase < 1f ? phase : 2f - phase;
            Progress.Value = Progress.MinValue + ((Progress.MaxValue - Progress.MinValue) * t);
        }
    }
}
