using Hookline.Engine.Core;
using Hookline.Engine.Core.Channels;
using Hookline.Game.Flow;

namespace Hookline.Game.Rope;

/// <summary>
/// The hook of an ordinary throw. Its channels: class-level, one list per channel for the whole
/// program, raised only by this class's own operations. Every subscriber adds its handlers when it is
/// enabled and removes the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class Hook : Component
{
    private static readonly Channel<Vec3> SendHookCoordsChannel = new();
    private static readonly Channel<Vec3> TargetPosChannel = new();
    private static readonly Channel<SpringJointHandle> HookJointChannel = new();
    private static readonly Channel<SceneObject> HookcollisionObjChannel = new();

    /// <summary>Raised every frame as the last step; carries the hook's position.</summary>
    public static event Action<Vec3>? SendHookCoords
    {
        add => SendHookCoordsChannel.Subscribe(value);
        remove => SendHookCoordsChannel.Leave(value);
    }

    /// <summary>Raised when a collision begins; carries the hook's position.</summary>
    public static event Action<Vec3>? TargetPos
    {
        add => TargetPosChannel.Subscribe(value);
        remove => TargetPosChannel.Leave(value);
    }

    /// <summary>Never raised.</summary>
    public static event Action<SpringJointHandle>? HookJoint
    {
        add => HookJointChannel.Subscribe(value);
        remove => HookJointChannel.Leave(value);
    }

    /// <summary>Never raised.</summary>
    public static event Action<SceneObject>? HookcollisionObj
    {
        add => HookcollisionObjChannel.Subscribe(value);
        remove => HookcollisionObjChannel.Leave(value);
    }

    private static void RaiseSendHookCoords(Vec3 position) => SendHookCoordsChannel.Raise(position);

    private static void RaiseTargetPos(Vec3 position) => TargetPosChannel.Raise(position);

    private static void RaiseHookJoint(SpringJointHandle joint) => HookJointChannel.Raise(joint);

    private static void RaiseHookcollisionObj(SceneObject obj) => HookcollisionObjChannel.Raise(obj);
}
