using Hookline.Engine.Core;
using Hookline.Game.Flow;

namespace Hookline.Game.Rope;

/// <summary>
/// The hook of the finish-rope throw. Its channels: class-level, one list per channel for the whole
/// program, raised only by this class's own operations. Every subscriber adds its handlers when it is
/// enabled and removes the same ones when it is disabled and when it is destroyed.
/// </summary>
public sealed partial class HookFinal : Component
{
    /// <summary>Raised every frame; carries the hook's position.</summary>
    public static event Action<Vec3>? SendHookCoords;

    /// <summary>Never raised.</summary>
    public static event Action<SpringJointHandle>? HookJoint;

    /// <summary>Never raised.</summary>
    public static event Action<SceneObject>? HookcollisionObj;

    private static void RaiseSendHookCoords(Vec3 position) => SendHookCoords?.Invoke(position);

    private static void RaiseHookJoint(SpringJointHandle joint) => HookJoint?.Invoke(joint);

    private static void RaiseHookcollisionObj(SceneObject obj) => HookcollisionObj?.Invoke(obj);
}
