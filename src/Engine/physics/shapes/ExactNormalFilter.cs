using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hookline.Engine.Physics.Shapes;

/// <summary>
/// Rewrites each contact the library finds before the solver sees it: against a box square to the
/// world axes the contact comes from <see cref="FaceContact"/> (exact axis normal, matching points and
/// depth); any other normal within a hair of an axis is put on it. Runs on the stepping thread.
/// </summary>
internal sealed class ExactNormalFilter : INarrowPhaseFilter
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not IColliderShape a || shapeB is not IColliderShape b)
        {
            return true;
        }

        // The library's normal pushes B along it and A against it.
        if (FaceContact.IsSquareBox(a))
        {
            FaceContact.Solve(a, shapeB, out JVector n, out float depth, out JVector deepest);
            normal = n;
            pointB = FaceContact.OnDeepestPlane(pointB, deepest, n);
            pointA = JVector.Add(pointB, JVector.Multiply(n, depth));
            penetration = depth;
        }
        else if (FaceContact.IsSquareBox(b))
        {
            FaceContact.Solve(b, shapeA, out JVector n, out float depth, out JVector deepest);
            normal = JVector.Negate(n);
            pointA = FaceContact.OnDeepestPlane(pointA, deepest, n);
            pointB = JVector.Add(pointA, JVector.Multiply(n, depth));
            penetration = depth;
        }
        else
        {
            FaceContact.Snap(ref normal);
        }

        return true;
    }
}
