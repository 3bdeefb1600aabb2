using System.Runtime.InteropServices;
using Hookline.Engine.Content;
using Hookline.Engine.Core;

namespace Hookline.Engine.Animation;

/// <summary>
/// Poses the objects below its own object from clips. Integer parameters are set by name; the
/// controller's parameter (the game's "state") picks the clip, and every change of its value
/// cross-fades from the pose as it stands into the new clip. The pose is written late in the frame,
/// so that a value set by any per-frame step or scheduled operation shows in the same frame.
/// A disabled animator writes nothing: the pose stays where it is (or where physics puts it).
/// Enabling it again starts the current clip over, which also replays a panel's show animation.
/// A clip played once writes its last pose and then leaves the objects alone until the state
/// changes, so a held panel or pose costs nothing per frame.
/// </summary>
public sealed class Animator : Component, IBuiltCheck
{
    // Made with room, so that the first parameter set in play (an enemy's first state change) grows nothing.
    private readonly Dictionary<string, int> _parameters = new(4, StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimatorBinding? _binding;
    private bool _hasPlayed;
    private bool _restart;
    private bool _holding;
    private bool _eventsFromStart;
    private bool _toldMissingTarget;
    private int _playingValue;

    // The value of the controller's parameter, kept as it is set: read every frame, looked up never.
    private int _controllerValue;
    private int _choice = -1;
    private float _elapsed;
    private float _fadeElapsed;
    private float _fadeSeconds;

    /// <summary>The controller that maps the parameter's values to clips; set in the scene.</summary>
    [SceneField]
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }

            // A new controller is tied to the objects on the next frame; its rest values are the pose then.
            _controller = value;
            _controllerValue = value is null ? 0 : GetInteger(value.Parameter);
            _binding = null;
            _hasPlayed = false;
            _choice = -1;
            _fadeSeconds = 0f;
            _holding = false;
        }
    }

    /// <summary>The clip being shown, or null before the first frame or when no clip fits the value.</summary>
    public AnimationClip? CurrentClip => _controller is not null && _choice >= 0 ? _controller.Choices[_choice].Clip : null;

    /// <summary>Seconds the current clip has played (not wrapped).</summary>
    public float ClipElapsed => _elapsed;

    /// <summary>True while a change of clip is still blending from the earlier pose.</summary>
    public bool IsFading => _fadeSeconds > 0f;

    /// <summary>The share of the new clip in the pose: rises from 0 to 1 over a cross-fade.</summary>
    public float FadeWeight => _fadeSeconds > 0f ? Core.Math.VecMath.Clamp01(_fadeElapsed / _fadeSeconds) : 1f;

    /// <summary>
    /// Sets an integer parameter. A new value of the controller's parameter starts its clip with a
    /// cross-fade on the animator's next pose; setting the value it already has changes nothing.
    /// </summary>
    public void SetInteger(string name, int value)
    {
        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_parameters, name, out _);
        slot = value;
        if (_controller is not null && string.Equals(name, _controller.Parameter, StringComparison.Ordinal))
        {
            _controllerValue = value;
        }
    }

    /// <summary>The value of an integer parameter; one never set reads as 0.</summary>
    public int GetInteger(string name) => _parameters.TryGetValue(name, out int value) ? value : 0;

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        if (_hasPlayed)
        {
            _restart = true;
        }
    }

    /// <inheritdoc/>
    protected override void OnLateFrame() => Step(Clock.DeltaTime);

    /// <summary>Advances by <paramref name="deltaSeconds"/> of game time and writes the pose.</summary>
    internal void Step(float deltaSeconds)
    {
        if (_controller is null)
        {
            return;
        }

        _binding ??= AnimatorBinding.Bind(Object, _controller, Scene is null ? null : Log);
        FollowParameter();
        if (_choice < 0)
        {
            return;
        }

        AnimationClip clip = _controller.Choices[_choice].Clip;
        if (_holding)
        {
            // A clip played once has written its last pose: nothing changes until the state does.
            _elapsed += deltaSeconds > 0f ? deltaSeconds : 0f;
            return;
        }

        float from = _elapsed;
        bool fromStart = _eventsFromStart;
        _eventsFromStart = false;
        Advance(deltaSeconds);
        _binding.Apply(clip, _choice, clip.TimeAt(_elapsed), FadeWeight);
        _holding = _fadeSeconds <= 0f && clip.IsFinishedAt(_elapsed);
        if (clip.EventArray.Length > 0)
        {
            FireEvents(clip, from, _elapsed, fromStart);
        }
    }

    /// <summary>Runs every event whose time playback passed this step, once per pass, in file order.</summary>
    private void FireEvents(AnimationClip clip, float from, float to, bool fromStart)
    {
        ClipEvent[] events = clip.EventArray;
        for (int i = 0; i < events.Length; i++)
        {
            ClipEvent clipEvent = events[i];
            if (!clipEvent.IsBound)
            {
                continue;
            }

            int passes = clip.PassesOf(clipEvent.Time, from, to, fromStart);
            if (passes == 0)
            {
                continue;
            }

            Component? target = clipEvent.FindTarget(Object);
            if (target is null)
            {
                if (Scene is not null && !_toldMissingTarget)
                {
                    // Once per animator: a clip shown on a model without its owner would say it every loop.
                    _toldMissingTarget = true;
                    Log($"animator on '{Object.Name}': clip '{clip.Name}' calls {clipEvent.ComponentType.Name}.{clipEvent.Operation}, but no {clipEvent.ComponentType.Name} is on '{Object.Name}' or above it");
                }

                continue;
            }

            for (int pass = 0; pass < passes; pass++)
            {
                clipEvent.Invoke(target);
                if (!IsActiveAndEnabled || Object.IsDestroyed)
                {
                    // The operation switched the animation off (a ragdoll, say): nothing more plays.
                    return;
                }
            }
        }
    }

    private void FollowParameter()
    {
        int value = _controllerValue;
        if (!_hasPlayed || _restart)
        {
            _hasPlayed = true;
            _restart = false;
            Begin(value, fade: false);
        }
        else if (value != _playingValue)
        {
            Begin(value, fade: true);
        }
    }

    private void Begin(int value, bool fade)
    {
        _playingValue = value;
        int choice = _controller!.IndexOf(value);
        if (choice < 0)
        {
            // No clip for this value: the clip already playing goes on rather than freezing the rig.
            if (Scene is not null)
            {
                Log($"animator on '{Object.Name}': '{_controller.Parameter}' = {value} has no clip in '{_controller.Name}'; the clip playing goes on");
            }

            return;
        }

        _fadeSeconds = 0f;
        if (fade && _choice >= 0 && _controller.FadeSeconds > 0f)
        {
            _binding!.CaptureFrom();
            _fadeSeconds = _controller.FadeSeconds;
            _fadeElapsed = 0f;
        }

        _choice = choice;
        _elapsed = 0f;
        _holding = false;
        _eventsFromStart = true;
    }

    private void Advance(float deltaSeconds)
    {
        if (!(deltaSeconds > 0f))
        {
            return;
        }

        _elapsed += deltaSeconds;
        if (_fadeSeconds > 0f)
        {
            _fadeElapsed += deltaSeconds;
            if (_fadeElapsed >= _fadeSeconds)
            {
                _fadeSeconds = 0f;
            }
        }
    }

    // A track that names no object of the rig is a fault of the content, found when the file loads
    // rather than as a limb that silently never moves.
    string? IBuiltCheck.FaultInBuiltTree()
    {
        if (_controller is null)
        {
            return null;
        }

        foreach (ClipChoice choice in _controller.Choices)
        {
            foreach (AnimationTrack track in choice.Clip.TrackArray)
            {
                if (AnimatorBinding.FindTarget(Object, track.Target) is null)
                {
                    return $"clip '{choice.Clip.Name}' animates '{track.Target}', which is not an object below '{Object.Name}'";
                }
            }
        }

        return null;
    }
}
