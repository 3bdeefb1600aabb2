using Hookline.Engine.Animation;
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Engine.Ui;

namespace Hookline.Sandboxes;

/// <summary>
/// Shows a rig template in the rig sandbox: spawns it as a child, steps its animator's "state"
/// through every value, one per <see cref="StepSeconds"/>, and after <see cref="DropAfter"/> seconds
/// lets it fall as a ragdoll. F drops it at once, G freezes its bones where they lie; the same
/// switch the game's ragdoll uses, without the player's components.
/// </summary>
public sealed class RigShowcase : Component
{
    private const string StateParameter = "state";

    private SceneObject? _model;
    private Animator? _animator;
    private float _elapsed;
    private bool _dropped;
    private int _shownState = -1;

    [SceneField]
    public Template? Rig { get; set; }

    [SceneField]
    public int States { get; set; } = 1;

    [SceneField]
    public float StepSeconds { get; set; } = 1f;

    [SceneField]
    public float DropAfter { get; set; } = 9f;

    /// <summary>Where the state and its clip are written as they change (optional).</summary>
    [SceneField]
    public UiLabel? Label { get; set; }

    /// <summary>The push every bone gets when it drops, in world space.</summary>
    [SceneField]
    public Vec3 Push { get; set; } = new(0f, 0f, 0.5f);

    protected override void OnFirstFrame()
    {
        if (Rig is null)
        {
            Log($"rig showcase '{Object.Name}': no rig template");
            return;
        }

        _model = Scene!.Spawn(Rig, Transform.Position, Transform.Rotation, Object);
        _animator = _model.GetComponent<Animator>();
    }

    protected override void OnFrame()
    {
        if (_model is null)
        {
            return;
        }

        if (Input.KeyPressed(Key.F))
        {
            Drop();
        }

        if (Input.KeyPressed(Key.G))
        {
            RagdollBones.Freeze(_model);
            Show("frozen");
        }

        if (_dropped)
        {
            return;
        }

        _elapsed += Clock.DeltaTime;
        if (_elapsed >= DropAfter)
        {
            Drop();
            return;
        }

        int state = (int)(_elapsed / MathF.Max(StepSeconds, 0.01f)) % System.Math.Max(States, 1);
        _animator?.SetInteger(StateParameter, state);
        if (state != _shownState)
        {
            _shownState = state;
            Show($"{state} {ClipName(state)}");
        }
    }

    private string ClipName(int state)
    {
        int choice = _animator?.Controller?.IndexOf(state) ?? -1;
        return choice < 0 ? "-" : _animator!.Controller!.Choices[choice].Clip.Name;
    }

    private void Show(string text)
    {
        if (Label is not null)
        {
            Label.Text = text;
        }
    }

    private void Drop()
    {
        _dropped = true;
        if (_animator is not null)
        {
            _animator.Enabled = false;
        }

        RagdollBones.Drop(_model!, impulse: Push);
        Show("ragdoll");
    }
}
