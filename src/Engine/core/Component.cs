using Hookline.Engine.Physics;

namespace Hookline.Engine.Core;

/// <summary>
/// A behaviour attached to a scene object. The runtime calls the hooks below at fixed points of the
/// frame (see <see cref="Runtime"/>); all of them run on the main thread. Hooks that a type does not
/// override cost nothing per frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private Dictionary<string, Action>? _boundOperations;

    // Slots in the runtime's per-hook lists (-1 when not listed): every frame, late, physics step.
    internal readonly int[] HookSlots = [-1, -1, -1];

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object { get; internal set; } = null!;

    /// <summary>The object's transform.</summary>
    public Transform Transform => Object.Transform;

    /// <summary>The scene the object lives in, or null while it is a template prototype.</summary>
    public Scene? Scene => Object.Scene;

    /// <summary>
    /// Whether the component takes part in the frame. Setting it on a live, active object runs the
    /// enable or disable hook at once.
    /// </summary>
    [SceneField]
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Object?.Scene?.Runtime.Lifecycle.OnEnabledFlagChanged(this);
        }
    }

    /// <summary>True while the enable hook has run and the disable hook has not.</summary>
    public bool IsActiveAndEnabled { get; internal set; }

    /// <summary>True once the creation hook has run.</summary>
    public bool IsCreated { get; internal set; }

    /// <summary>True once the first-frame hook has run.</summary>
    public bool IsStarted { get; internal set; }

    /// <summary>True once the destroy hook has run (or the object was destroyed before creation).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The runtime of the live scene. Only valid on live components.</summary>
    protected Runtime Runtime => Object.Scene?.Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{Object.Name}' is not in a live scene");

    /// <summary>The game clock of the live scene.</summary>
    protected GameClock Clock => Runtime.Clock;

    /// <summary>The input state of this frame.</summary>
    protected Input.InputState Input => Runtime.Input;

    /// <summary>Writes one plain line to the engine log.</summary>
    protected void Log(string line) => Runtime.Log.Write(line);

    /// <summary>Writes a number (as the invariant culture writes it) and a text as one line, building no string.</summary>
    protected void Log(float number, string text) => Runtime.Log.Write(number, text);

    /// <summary>A sibling component of the given type on the same object, or null.</summary>
    public T? GetComponent<T>()
        where T : class => Object.GetComponent<T>();

    /// <summary>
    /// Runs the named parameterless operation of this component once, <paramref name="delaySeconds"/>
    /// of game time from now (the global time scale stretches it). Every call adds one pending run;
    /// disabling the component does not cancel it; destroying the object drops it.
    /// </summary>
    public void Schedule(string operation, float delaySeconds)
    {
        Runtime.Scheduler.Add(this, ComponentTypeInfo.For(GetType()).OpenOperation(operation), operation, delaySeconds);
    }

    /// <summary>Starts a resumable task owned by this component; it is dropped when the object is destroyed.</summary>
    public void StartTask(IEnumerator<FrameWait?> steps)
    {
        Runtime.Tasks.Start(this, steps);
    }

    internal Action BoundOperation(string operation)
    {
        _boundOperations ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (!_boundOperations.TryGetValue(operation, out Action? action))
        {
            action = ComponentTypeInfo.For(GetType()).BindOperation(this, operation);
            _boundOperations.Add(operation, action);
        }

        return action;
    }

    /// <summary>Back to a component that was never created, as a reused copy's components start; it
    /// stays destroyed until the copy is spawned again.</summary>
    internal void ResetForReuse(bool enabled)
    {
        _enabled = enabled;
        IsActiveAndEnabled = false;
        IsCreated = false;
        IsStarted = false;
        HookSlots[0] = HookSlots[1] = HookSlots[2] = -1;
    }

    // The runtime calls the hooks through these, so the hooks themselves stay protected.
    internal void RunCreate() => OnCreate();

    internal void RunEnabled() => OnEnabled();

    internal void RunFirstFrame() => OnFirstFrame();

    internal void RunFrame() => OnFrame();

    internal void RunLateFrame() => OnLateFrame();

    internal void RunPhysicsStep() => OnPhysicsStep();

    internal void RunDisabled() => OnDisabled();

    internal void RunDestroyed() => OnDestroyed();

    internal void RunContactBegin(in Contact contact) => OnContactBegin(contact);

    internal void RunContactContinue(in Contact contact) => OnContactContinue(contact);

    internal void RunContactEnd(in Contact contact) => OnContactEnd(contact);

    internal void RunTriggerBegin(Collider other) => OnTriggerBegin(other);

    internal void RunTriggerEnd(Collider other) => OnTriggerEnd(other);

    /// <summary>Once, when the object first becomes active in a live scene (even if this component is disabled).</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Each time the component becomes active and enabled. Channel subscriptions belong here.</summary>
    protected virtual void OnEnabled()
    {
    }

    /// <summary>Once, at the start of the first frame after the component was first enabled.</summary>
    protected virtual void OnFirstFrame()
    {
    }

    /// <summary>Every frame while enabled, in the order components were enabled.</summary>
    protected virtual void OnFrame()
    {
    }

    /// <summary>Every frame while enabled, after every other per-frame step and scheduled run.</summary>
    protected virtual void OnLateFrame()
    {
    }

    /// <summary>Every fixed physics step while enabled, just before the world steps.</summary>
    protected virtual void OnPhysicsStep()
    {
    }

    /// <summary>A collision with another collider began (after a physics step, on the main thread).
    /// Contact and trigger hooks reach every component of an active object, enabled or not.</summary>
    protected virtual void OnContactBegin(in Contact contact)
    {
    }

    /// <summary>A collision continues: once per physics step while touching, resting pairs included.</summary>
    protected virtual void OnContactContinue(in Contact contact)
    {
    }

    /// <summary>A collision ended, also when a collider, body or object was switched off or destroyed.</summary>
    protected virtual void OnContactEnd(in Contact contact)
    {
    }

    /// <summary>A trigger volume began overlapping <paramref name="other"/> (either side may be the trigger).</summary>
    protected virtual void OnTriggerBegin(Collider other)
    {
    }

    /// <summary>A trigger overlap ended.</summary>
    protected virtual void OnTriggerEnd(Collider other)
    {
    }

    /// <summary>Each time the component stops being active and enabled; undo the enable hook's subscriptions.</summary>
    protected virtual void OnDisabled()
    {
    }

    /// <summary>Once, when the object is destroyed (after the disable hook).</summary>
    protected virtual void OnDestroyed()
    {
    }
}
