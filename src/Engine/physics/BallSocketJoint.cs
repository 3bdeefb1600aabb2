using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics;

/// <summary>
/// A ball-and-socket joint (shoulders, hips, neck): the bodies turn freely about the anchor, the
/// <see cref="Axis"/> swings at most <see cref="ConeAngle"/> away from its start and twists about itself
/// between <see cref="TwistMin"/> and <see cref="TwistMax"/>.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    private BallSocket? _socket;
    private ConeLimit? _cone;
    private TwistAngle? _twist;

    /// <summary>The limb's axis in this object's own space.</summary>
    [SceneField]
    public Vec3 Axis { get; set; } = VecMath.Up;

    /// <summary>The largest swing away from the start pose, in degrees.</summary>
    [SceneField]
    public float ConeAngle { get; set; } = 45f;

    /// <summary>The smallest twist about the axis, in degrees.</summary>
    [SceneField]
    public float TwistMin { get; set; } = -30f;

    /// <summary>The largest twist about the axis, in degrees.</summary>
    [SceneField]
    public float TwistMax { get; set; } = 30f;

    internal override void Make(World world, JBody own, JBody other, JVector anchor)
    {
        JVector axis = JitterMath.ToJ(WorldDirection(own, Axis));
        _socket = world.CreateConstraint<BallSocket>(other, own);
        _socket.Initialize(anchor);
        Stiffen(_socket);
        _cone = world.CreateConstraint<ConeLimit>(other, own);
        _cone.Initialize(axis, AngularLimit.FromDegree(0f, System.Math.Clamp(ConeAngle, 0f, 180f)));
        _twist = world.CreateConstraint<TwistAngle>(other, own);
        _twist.Initialize(axis, axis, AngularLimit.FromDegree(System.Math.Min(TwistMin, TwistMax), System.Math.Max(TwistMin, TwistMax)));
    }

    // A light bone at the end of a limb (a hand, a forearm) is whipped hard when a ragdoll lands;
    // the library's default compliance lets its joint open by several centimetres then. With no give
    // it stays closed, and real bone masses keep the solve stable.
    internal static void Stiffen(BallSocket socket)
    {
        socket.Softness = 0f;
        socket.Bias = 0.2f;
    }

    internal override void Unmake(World world)
    {
        RemoveIfValid(world, _twist);
        RemoveIfValid(world, _cone);
        RemoveIfValid(world, _socket);
        _twist = null;
        _cone = null;
        _socket = null;
    }

    private static void RemoveIfValid(World world, Constraint? constraint)
    {
        if (constraint is { IsValid: true })
        {
            world.Remove(constraint);
        }
    }
}
