using Hookline.Engine.Core;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics;

// An animated rig carries a kinematic body on every bone, with the bone colliders off until it falls
// as a ragdoll. Such a body pushes nothing and its joints hold nothing physics moves, yet following
// its transform costs a velocity per step and the library integrates it in every substep. It waits
// instead, asleep in the library and left out of the pose sync, and comes back at its transform's
// pose, at rest, the moment it takes a collider, changes motion or gets a joint. (Typed static in the
// library it would cost the same nothing, but coming back would make a new island, which allocates.)
public sealed partial class PhysicsWorld
{
    // Bodies, colliders on moving bodies and joints came or went since the last step.
    private bool _reviewParking;

    internal void ReviewParkingSoon() => _reviewParking = true;

    /// <summary>Brings a waiting body back: at its transform's pose, at rest and awake.</summary>
    internal void Unpark(BodyHost host)
    {
        if (!host.Parked)
        {
            return;
        }

        host.Parked = false;
        Transform transform = host.Object.Transform;
        Quaternion rotation = transform.Rotation;
        JBody body = host.Body;
        body.Position = JitterMath.ToJ(host.BodyPositionFor(transform.Position, rotation));
        body.Orientation = JitterMath.ToJ(rotation);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetActivationState(true);
        host.PoseVersion = BodyHost.PoseVersionOf(host.Object);
    }

    // Only after a change, so a steady step pays nothing for it.
    private void ReviewParking()
    {
        if (!_reviewParking)
        {
            return;
        }

        _reviewParking = false;
        for (int i = 0; i < _moving.Count; i++)
        {
            _moving[i].HoldsMovingPartner = false;
        }

        _joints.MarkMovingPartners();
        for (int i = 0; i < _moving.Count; i++)
        {
            BodyHost host = _moving[i];
            bool wait = host.IsKinematic && host.Colliders.Count == 0 && !host.HoldsMovingPartner;
            if (wait && !host.Parked)
            {
                host.Parked = true;
                host.Body.Velocity = JVector.Zero;
                host.Body.AngularVelocity = JVector.Zero;
                host.Body.SetActivationState(false);
            }
            else if (!wait)
            {
                Unpark(host);
            }
        }
    }
}
