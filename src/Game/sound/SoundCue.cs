using Hookline.Engine.Core;

namespace Hookline.Game.Sound;

/// <summary>
/// Plays one effect at a moment that no channel reports, set up in the scene: a bullet template
/// carries one that plays when the bullet is spawned, an enemy one watching its laser line and one
/// watching its behaviour. It only looks at flags, so the enemy's own classes stay as they are.
/// </summary>
public sealed class SoundCue : Component
{
    private bool _watchedWasOn;

    /// <summary>The effect to play.</summary>
    [SceneField]
    public GameSound Effect { get; set; }

    /// <summary>When to play it.</summary>
    [SceneField]
    public CueMoment When { get; set; }

    /// <summary>The component whose switching on or off plays the effect (for the two watching moments).</summary>
    [SceneField]
    public Component? Watch { get; set; }

    protected override void OnEnabled()
    {
        _watchedWasOn = IsWatchedOn();
        if (When == CueMoment.Enabled)
        {
            Runtime.Audio.Play((int)Effect);
        }
    }

    protected override void OnFrame()
    {
        if (When == CueMoment.Enabled || Watch is null)
        {
            return;
        }

        bool on = IsWatchedOn();
        bool changed = on != _watchedWasOn;
        _watchedWasOn = on;
        if (!changed || Watch.IsDestroyed)
        {
            return;
        }

        if (on == (When == CueMoment.WatchedOn))
        {
            Runtime.Audio.Play((int)Effect);
        }
    }

    private bool IsWatchedOn() => Watch is { IsDestroyed: false, IsActiveAndEnabled: true };
}
