using System.Runtime.CompilerServices;
using Hookline.Engine.Core;
using Hookline.Engine.Physics.Shapes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics.Poses;

/// <summary>
/// Keeps the library's bodies and the scene's transforms in step. Before a step it takes over the
/// poses game code wrote (kinematic bodies head for theirs, dynamic ones jump to theirs, static
/// colliders follow their moved transforms); after it, it pushes hand-moved bodies out of the static
/// boxes they went into and writes the dynamic bodies' poses back, parents first. It owns which static
/// colliders are listened to for moves and which follow a moving parent.
/// </summary>
internal sealed class PoseSync
{
    // A hand-moved dynamic body deeper than this in a static box is pushed out to the residue, so
    // that the contact (and its events) stays while the overlap goes.
    private const float PushOutThreshold = 0.02f;
    private const float PushOutResidue = 0.005f;

    // Beyond this a kinematic body jumps to its transform instead of travelling there in one step.
    private const float KinematicJump = 5f;

    private readonly PhysicsWorld _world;
    private readonly ChainPose _chainPose = new();
    private readonly List<BodyHost> _followers = [];

    // Static hosts whose own transform was moved since the last step (a bullet flying by hand).
    private readonly List<BodyHost> _movedOwn = [];

    // What the parents of static colliders call: one of them moved, so every static host is looked at.
    private readonly Action _staticMoved;
    private bool _staticsMoved;

    public PoseSync(PhysicsWorld world)
    {
        _world = world;
        _staticMoved = () => _staticsMoved = true;
    }

    /// <summary>Room for static colliders under moving parents that play adds.</summary>
    public void Reserve(int room)
    {
        _followers.EnsureCapacity(_followers.Count + room);
        _movedOwn.EnsureCapacity(_world.StaticHosts.Count + room);
    }

    /// <summary>Forgets the followers and moved statics, as the scene unloads.</summary>
    public void Clear()
    {
        _followers.Clear();
        _movedOwn.Clear();
    }

    // A static collider follows its transform. Its own transform tells the world that this host moved;
    // plain parents tell it that some static host may have (they may carry several), and a transform
    // that is both keeps the parent's call. A parent with a rigid body moves every step, so a collider
    // below one (a trigger on the character) is looked at every step instead.
    public void ListenForMoves(BodyHost host)
    {
        bool follower = false;
        Transform own = host.Object.Transform;
        for (Transform? t = own; t is not null; t = t.Parent)
        {
            if (t != own && t.Object.GetComponent<RigidBody>() is not null)
            {
                follower = true;
                break;
            }

            if (t != own)
            {
                t.Changed = _staticMoved;
            }
            else if (t.Changed != _staticMoved)
            {
                t.Changed = host.OwnTransformMoved ?? MakeOwnCall(host);
            }
        }

        if (follower && !_followers.Contains(host))
        {
            _followers.Add(host);
        }
    }

    // Only the host's own call: the object and its parents may still carry other static colliders
    // below them. A parent left listening costs at most a needless look over the static bodies when it
    // moves.
    public void StopListening(BodyHost host)
    {
        _followers.Remove(host);
        host.MoveQueued = false;
        Transform t = host.Object.Transform;
        if (t.Changed is { } changed && changed == host.OwnTransformMoved)
        {
            t.Changed = null;
        }
    }

    private Action MakeOwnCall(BodyHost host) => host.OwnTransformMoved = () => QueueMove(host);

    private void QueueMove(BodyHost host)
    {
        if (!host.MoveQueued)
        {
            host.MoveQueued = true;
            _movedOwn.Add(host);
        }
    }


    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void TakeOver(float step)
    {
        List<BodyHost> moving = _world.MovingHosts;

        // Nothing in this pass moves a transform, so the chain poses may share their parents' levels.
        _chainPose.Forget();
        if (_staticsMoved)
        {
            _staticsMoved = false;
            FollowMovedStatics(_world.StaticHosts);
        }
        else
        {
            if (_followers.Count > 0)
            {
                FollowMovedStatics(_followers);
            }

            FollowMovedOwn();
        }

        for (int i = 0; i < _movedOwn.Count; i++)
        {
            _movedOwn[i].MoveQueued = false;
        }

        _movedOwn.Clear();

        for (int i = 0; i < moving.Count; i++)
        {
            BodyHost host = moving[i];
            if (host.IsKinematic)
            {
                if (!host.Parked)
                {
                    FollowTransform(host, step);
                }

                continue;
            }

            long version = BodyHost.PoseVersionOf(host.Object);
            if (version == host.PoseVersion)
            {
                continue;
            }

            host.PoseVersion = version;
            _chainPose.Of(host.Object.Transform, out Vec3 objectPosition, out Quaternion objectRotation);
            JVector position = JitterMath.ToJ(host.BodyPositionFor(objectPosition, objectRotation));
            JBody body = host.Body;

            // A resting body moved by hand must wake: asleep, its contacts are neither updated nor
            // found again, and the one it stands on would end under it.
            if (!body.IsActive)
            {
                body.SetActivationState(true);
            }

            if (position.X != body.Position.X || position.Y != body.Position.Y || position.Z != body.Position.Z)
            {
                body.Position = position;
            }

            JQuaternion rotation = JitterMath.ToJ(objectRotation);
            JQuaternion current = body.Orientation;
            if (rotation.X != current.X || rotation.Y != current.Y || rotation.Z != current.Z || rotation.W != current.W)
            {
                body.Orientation = rotation;
            }

            host.MovedByHand = true;
        }

        _chainPose.Forget();
    }

    // Some transform at or above a static collider changed since the last step: find which.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FollowMovedStatics(List<BodyHost> hosts)
    {
        for (int i = 0; i < hosts.Count; i++)
        {
            Follow(hosts[i]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Follow(BodyHost host)
    {
        long version = BodyHost.PoseVersionOf(host.Object);
        if (version != host.PoseVersion)
        {
            host.PoseVersion = version;
            _chainPose.Of(host.Object.Transform, out Vec3 position, out Quaternion rotation);

            // Each setting moves the body in the library's tree: a bullet flying straight sets only
            // its position.
            JBody body = host.Body;
            JVector newPosition = JitterMath.ToJ(position);
            JVector oldPosition = body.Position;
            if (newPosition.X != oldPosition.X || newPosition.Y != oldPosition.Y || newPosition.Z != oldPosition.Z)
            {
                body.Position = newPosition;
            }

            JQuaternion newRotation = JitterMath.ToJ(rotation);
            JQuaternion oldRotation = body.Orientation;
            if (newRotation.X != oldRotation.X || newRotation.Y != oldRotation.Y || newRotation.Z != oldRotation.Z || newRotation.W != oldRotation.W)
            {
                body.Orientation = newRotation;
            }

            // The object may have a new parent since it was listed.
            ListenForMoves(host);
        }
    }

    // A host that stopped listening after it was queued (its collider went away) had its flag
    // cleared, and may already serve another object: it is skipped.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FollowMovedOwn()
    {
        for (int i = 0; i < _movedOwn.Count; i++)
        {
            BodyHost host = _movedOwn[i];
            if (host.MoveQueued)
            {
                Follow(host);
            }
        }
    }

    // Kinematic bodies travel to their transform within the step, so that what they push is pushed
    // at their real speed.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FollowTransform(BodyHost host, float step)
    {
        JBody body = host.Body;
        _chainPose.Of(host.Object.Transform, out Vec3 objectPosition, out Quaternion targetRotation);
        Vec3 target = host.BodyPositionFor(objectPosition, targetRotation);
        Vec3 position = JitterMath.ToVec(body.Position);
        Quaternion rotation = JitterMath.ToQuat(body.Orientation);
        Vec3 delta = target - position;
        if (delta.LengthSquared() > KinematicJump * KinematicJump)
        {
            body.Position = JitterMath.ToJ(target);
            body.Orientation = JitterMath.ToJ(targetRotation);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }

        Vec3 velocity = delta / step;
        Quaternion turn = targetRotation * Quaternion.Conjugate(rotation);
        if (turn.W < 0f)
        {
            turn = -turn;
        }

        Vec3 axis = new(turn.X, turn.Y, turn.Z);
        float sine = axis.Length();
        Vec3 angular = Vec3.Zero;
        if (sine > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sine, turn.W);
            angular = axis / sine * (angle / step);
        }

        body.Velocity = JitterMath.ToJ(velocity);
        body.AngularVelocity = JitterMath.ToJ(angular);
    }

    // The solver alone would push a body that game code moves into a wall out by only a fraction of
    // the overlap per step. After the step, the contacts it found against boxes square to the axes
    // give the exact way out, so the body leaves the step outside them (but for a residue that keeps
    // the contact, and its events, steady).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PushOutOfStatics(BodyHost host)
    {
        JBody body = host.Body;
        JVector shift = JVector.Zero;
        RigidBodyShape? measured = null;
        JBoundingBox bounds = default;
        foreach (Arbiter arbiter in body.Contacts)
        {
            ref ContactData data = ref arbiter.Handle.Data;
            bool first = arbiter.Body1 == body;
            JBody otherBody = first ? arbiter.Body2 : arbiter.Body1;
            if (otherBody.MotionType == MotionType.Dynamic || (data.UsageMask & 0xFFu) == 0)
            {
                continue;
            }

            Collider? own = _world.ColliderOf(body, first ? data.Key.Key1 : data.Key.Key2);
            Collider? other = _world.ColliderOf(otherBody, first ? data.Key.Key2 : data.Key.Key1);
            if (own?.Shape is not { } shape || other?.Shape is not IColliderShape box || !FaceContact.IsSquareBox(box))
            {
                continue;
            }

            if (measured != shape)
            {
                shape.CalculateBoundingBox(body.Orientation, JVector.Add(body.Position, shift), out bounds);
                measured = shape;
            }

            FaceContact.BoundsOf(box, out JBoundingBox boxBounds);
            FaceContact.PickFace(boxBounds, bounds, out JVector normal, out float depth);
            if (depth > PushOutThreshold)
            {
                JVector step = JVector.Multiply(normal, depth - PushOutResidue);
                shift = JVector.Add(shift, step);
                bounds = new JBoundingBox(JVector.Add(bounds.Min, step), JVector.Add(bounds.Max, step));
            }
        }

        if (shift.X != 0f || shift.Y != 0f || shift.Z != 0f)
        {
            body.Position = JVector.Add(body.Position, shift);

            // The solver's own push-out speed along the way out is spent: the body is out already.
            JVector v = body.Velocity;
            body.Velocity = new JVector(Spent(v.X, shift.X), Spent(v.Y, shift.Y), Spent(v.Z, shift.Z));
        }
    }

    private static float Spent(float velocity, float shift) => (shift > 0f && velocity > 0f) || (shift < 0f && velocity < 0f) ? 0f : velocity;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteBack()
    {
        List<BodyHost> moving = _world.MovingHosts;
        // Parents first: a bone written before its parent bone would be carried off its body when
        // the parent's pose is written after it (a ragdoll's bones stay nested under the hips).
        int deepest = 0;
        for (int i = 0; i < moving.Count; i++)
        {
            BodyHost host = moving[i];
            if (host.MovedByHand)
            {
                host.MovedByHand = false;
                PushOutOfStatics(host);
            }

            if (host.IsDynamic && host.Body.IsActive)
            {
                host.Depth = DepthOf(host.Object);
                deepest = System.Math.Max(deepest, host.Depth);
            }
        }

        for (int depth = 0; depth <= deepest; depth++)
        {
            for (int i = 0; i < moving.Count; i++)
            {
                BodyHost host = moving[i];
                if (host.Depth != depth || !host.IsDynamic || !host.Body.IsActive)
                {
                    continue;
                }

                Transform t = host.Object.Transform;
                t.Position = host.ObjectPositionFor(JitterMath.ToVec(host.Body.Position), JitterMath.ToQuat(host.Body.Orientation));
                if (!host.Component!.FreezeRotation)
                {
                    t.Rotation = JitterMath.ToQuat(host.Body.Orientation);
                }

                host.Written = true;
            }
        }

        // Versions are read after all writes: a bone written after its parent moved sees both.
        for (int i = 0; i < moving.Count; i++)
        {
            BodyHost host = moving[i];

            // Every dynamic body, asleep ones too: a sleeping bone whose parent bone was just written
            // has not been moved by hand.
            if (host.Written || host.IsDynamic)
            {
                host.Written = false;
                host.PoseVersion = BodyHost.PoseVersionOf(host.Object);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int DepthOf(SceneObject obj)
    {
        int depth = 0;
        for (SceneObject? p = obj.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }
}
