using System.Runtime.CompilerServices;
using Hookline.Engine.Physics.Shapes;
using Jitter2.Collision;

namespace Hookline.Engine.Physics;

/// <summary>
/// Drops pairs before the narrow phase: triggers never push (their overlaps are found by the world's
/// own queries), and ignored pairs never collide. Runs on the stepping thread.
/// </summary>
internal sealed class ColliderPairFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }

        return !a.Owner.IsTrigger && !b.Owner.IsTrigger && !world.IsIgnored(a.Owner, b.Owner);
    }
}
