using Hookline.Engine.Animation;
using Hookline.Engine.Core;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;

namespace Hookline.Game.Player;

/// <summary>A developer switch: F turns the character into a weightless ragdoll, G freezes its bones
/// and gives the animator back. No game event reaches it.</summary>
public sealed class RagdollPlayer : Component
{
    [SceneField]
    public List<RigidBody> _bones = [];

    [SceneField]
    public Animator? _animator;

    [SceneField]
    public RigidBody? _rightHand;

    private long _keysReadInFrame = -1;
    private bool _switchOnPending;
    private bool _switchOffPending;

    public void SwitchOn()
    {
        Log("Ragdoll");
        if (_animator is not null)
        {
            _animator.Enabled = false;
        }

        foreach (RigidBody bone in _bones)
        {
            bone.IsKinematic = false;
            bone.UseGravity = false;
            bone.Drag = 0f;
        }

        if (_rightHand is not null)
        {
            _rightHand.UseGravity = false;
            _rightHand.Drag = 0f;
        }
    }

    public void SwitchOff()
    {
        if (_animator is not null)
        {
            _animator.Enabled = true;
        }

        foreach (RigidBody bone in _bones)
        {
            bone.IsKinematic = true;
        }
    }

    protected override void OnPhysicsStep()
    {
        ReadKeysOncePerFrame();
        ApplyPendingSwitches();
    }

    // A frame may run no physics step, or several: a key that went down is acted on exactly once, at
    // the first physics step that comes after it.
    protected override void OnFrame() => ReadKeysOncePerFrame();

    private void ReadKeysOncePerFrame()
    {
        long frame = Clock.FrameCount;
        if (frame == _keysReadInFrame)
        {
            return;
        }

        _keysReadInFrame = frame;
        _switchOnPending |= Input.KeyPressed(Key.F);
        _switchOffPending |= Input.KeyPressed(Key.G);
    }

    private void ApplyPendingSwitches()
    {
        if (_switchOnPending)
        {
            _switchOnPending = false;
            SwitchOn();
        }

        if (_switchOffPending)
        {
            _switchOffPending = false;
            SwitchOff();
        }
    }
}
