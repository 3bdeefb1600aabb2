using Hookline.Engine.Physics.Shapes;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Hookline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length but
    /// zero) and reports the nearest collider hit within <paramref name="maxDistance"/> world units
    /// (unlimited by default) on a layer in <paramref name="layerMask"/>. Triggers are skipped unless
    /// <see cref="QueriesHitTriggers"/> is set.
    /// </summary>
    public bool RayCast(Vec3 origin, Vec3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f))
        {
            return false;
        }

        _rayMask = layerMask;
        JVector o = JitterMath.ToJ(origin);
        JVector d = JitterMath.ToJ(direction);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _rayFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance / length, _rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape)
        {
            return false;
        }

        FaceContact.Snap(ref normal);
        hit = new RayHit(origin + (direction * lambda), JitterMath.ToVec(normal), lambda * length, shape.Owner);
        return true;
    }

    private bool AcceptsRay(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape shape
        && (_rayMask & (1 << shape.Owner.Object.Layer)) != 0
        && (QueriesHitTriggers || !shape.Owner.IsTrigger);
}
