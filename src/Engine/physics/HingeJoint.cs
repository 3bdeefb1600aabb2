using Hookline.Engine.Core;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using LibraryHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Hookline.Engine.Physics;

/// <summary>
/// A hinge (elbows, knees): the bodies turn only about <see cref="Axis"/> through the anchor, between
/// <see cref="MinAngle"/> and <see cref="MaxAngle"/> degrees from the start pose.
/// </summary>
public sealed class HingeJoint : Joint
{
    private LibraryHinge? _hinge;

    /// <summary>The hinge axis in this object's own space.</summary>
    [SceneField]
    public Vec3 Axis { get; set; } = Vec3.UnitX;

    /// <summary>The smallest angle, in degrees.</summary>
    [SceneField]
    public float MinAngle { get; set; } = -90f;

    /// <summary>The largest angle, in degrees.</summary>
    [SceneField]
    public float MaxAngle { get; set; }

    internal override void Make(World world, JBody own, JBody other, JVector anchor)
    {
        JVector axis = JitterMath.ToJ(WorldDirection(own, Axis));
        var limit = AngularLimit.FromDegree(System.Math.Min(MinAngle, MaxAngle), System.Math.Max(MinAngle, MaxAngle));
        _hinge = new LibraryHinge(world, other, own, anchor, axis, limit, JointDrive.None);
        foreach (Constraint constraint in _hinge.Constraints)
        {
            if (constraint is BallSocket socket)
            {
                BallSocketJoint.Stiffen(socket);
            }
        }
    }

    internal override void Unmake(World world)
    {
        if (_hinge is not null)
        {
            foreach (Constraint constraint in _hinge.Constraints)
            {
                if (constraint.IsValid)
                {
                    world.Remove(constraint);
                }
            }
        }

        _hinge = null;
    }
}
