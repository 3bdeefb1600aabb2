using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;

namespace Hookline.Engine.Ui;

/// <summary>
/// Plays a timeline of simple tracks (activate, move, scale, fade; see <see cref="SequenceTrack"/>)
/// when told to by <see cref="Play"/>, or each time it is enabled when <see cref="PlayWhenEnabled"/>
/// is set (a panel's show animation). A track leaves its target alone until its start, then drives it
/// from its start value to its end value and holds the end value. Time is real time by default, so a
/// sequence plays at full speed during slow motion; the player advances in its every-frame hook, and
/// only while enabled.
/// </summary>
public sealed class SequencePlayer : Component
{
    private const byte NotStarted = 0;
    private const byte Running = 1;
    private const byte Done = 2;

    private byte[] _states = [];
    private List<SequenceTrack> _tracks = [];
    private float _duration;

    /// <summary>The tracks, in the order they are applied within a frame.</summary>
    /// <remarks>Their states get room as the tracks are set (at the load) rather than at the first
    /// play, which is often a panel's show in the middle of a level.</remarks>
    [SceneField]
    public List<SequenceTrack> Tracks
    {
        get => _tracks;
        set
        {
            _tracks = value;
            _states = new byte[value?.Count ?? 0];
        }
    }

    /// <summary>Plays from the start every time the component becomes enabled.</summary>
    [SceneField]
    public bool PlayWhenEnabled { get; set; }

    /// <summary>Advances with game time (stretched by the time scale) instead of real time.</summary>
    [SceneField]
    public bool UseGameTime { get; set; }

    /// <summary>True from <see cref="Play"/> until every track has ended or <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the sequence was started.</summary>
    public float Time { get; private set; }

    /// <summary>Seconds from the start to the end of the last track, as of the last <see cref="Play"/>.</summary>
    public float Duration => _duration;

    /// <summary>Raised once when a sequence has played to its end.</summary>
    public event Action<SequencePlayer>? Finished;

    /// <summary>Starts the sequence from the beginning (tracks at time 0 apply at once).</summary>
    public void Play()
    {
        List<SequenceTrack> tracks = Tracks ?? [];
        if (_states.Length != tracks.Count)
        {
            _states = new byte[tracks.Count];
        }
        else
        {
            Array.Clear(_states);
        }

        _duration = 0f;
        for (int i = 0; i < tracks.Count; i++)
        {
            SequenceTrack? track = tracks[i];
            if (track is null || track.Target is null)
            {
                _states[i] = Done;
                if (Scene is not null)
                {
                    Log($"sequence on '{Object.Name}': track {i} has no target and is skipped");
                }

                continue;
            }

            _duration = MathF.Max(_duration, track.End);
        }

        Time = 0f;
        IsPlaying = true;
        Evaluate();
    }

    /// <summary>Stops where it is; targets keep their current values.</summary>
    public void Stop()
    {
        IsPlaying = false;
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        if (PlayWhenEnabled)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (!IsPlaying)
        {
            return;
        }

        Time += UseGameTime ? Clock.DeltaTime : Clock.UnscaledDeltaTime;
        Evaluate();
    }

    private void Evaluate()
    {
        List<SequenceTrack> tracks = Tracks;
        bool allDone = true;
        for (int i = 0; i < tracks.Count && i < _states.Length; i++)
        {
            if (_states[i] == Done)
            {
                continue;
            }

            SequenceTrack track = tracks[i];
            if (Time < track.Start)
            {
                allDone = false;
                continue;
            }

            bool ended = Time >= track.End;
            Apply(track, i, ended);
            if (ended)
            {
                _states[i] = Done;
            }
            else
            {
                _states[i] = Running;
                allDone = false;
            }
        }

        if (allDone && IsPlaying)
        {
            IsPlaying = false;
            Finished?.Invoke(this);
        }
    }

    private void Apply(SequenceTrack track, int index, bool ended)
    {
        SceneObject target = track.Target!;
        if (target.IsDestroyed)
        {
            return;
        }

        float t = ended || track.Length <= 0f ? 1f : (Time - track.Start) / track.Length;
        float eased = SequenceEasing.Apply(track.Ease, t);
        switch (track.Kind)
        {
            case SequenceTrackKind.Activate:
                if (_states[index] == NotStarted)
                {
                    target.SetActive(track.Active);
                }

                if (ended && track.Length > 0f)
                {
                    target.SetActive(!track.Active);
                }

                break;
            case SequenceTrackKind.Move:
                Move(target, LerpUnclamped(track.From, track.To, eased));
                break;
            case SequenceTrackKind.Scale:
                target.Transform.LocalScale = LerpUnclamped(track.From, track.To, eased);
                break;
            case SequenceTrackKind.Fade:
                Fade(target, track.FromAlpha + ((track.ToAlpha - track.FromAlpha) * VecMath.Clamp01(eased)));
                break;
        }
    }

    private static void Move(SceneObject target, Vec3 position)
    {
        UiElement? element = target.GetComponent<UiElement>();
        if (element is not null)
        {
            element.Offset = new Vec2(position.X, position.Y);
        }
        else
        {
            target.Transform.LocalPosition = position;
        }
    }

    private static void Fade(SceneObject target, float alpha)
    {
        IAlphaTarget? alphaTarget = target.GetComponent<IAlphaTarget>();
        if (alphaTarget is not null)
        {
            alphaTarget.Alpha = alpha;
        }
    }

    // Overshooting easings go past the end value on purpose, so no clamping here.
    private static Vec3 LerpUnclamped(Vec3 a, Vec3 b, float t) => a + ((b - a) * t);
}
