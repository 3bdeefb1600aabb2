using Hookline.Engine.Core;
using Hookline.Engine.Effects;

namespace Hookline.Sandboxes;

/// <summary>Plays the effect on its object again and again, so one-shot bursts can be watched.</summary>
public sealed class EffectRepeater : Component
{
    private ParticleEffect? _effect;
    private float _next;

    [SceneField]
    public float Interval { get; set; } = 1.5f;

    [SceneField]
    public float FirstDelay { get; set; } = 0.2f;

    protected override void OnFirstFrame()
    {
        _effect = GetComponent<ParticleEffect>();
        _next = Clock.Time + FirstDelay;
    }

    protected override void OnFrame()
    {
        if (_effect is not null && Clock.Time >= _next)
        {
            _effect.Play();
            _next += Interval;
        }
    }
}
