using Hookline.Engine.Core;
using Hookline.Engine.Core.Pooling;
using Hookline.Engine.Physics.Shapes;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hookline.Engine.Physics;

/// <summary>
/// A collision shape attached to an object; box, capsule and sphere derive from it. An object may carry
/// several. The collider joins the scene's <see cref="PhysicsWorld"/> while it is enabled on an active
/// object and leaves it (sending the ends of its contacts and overlaps) when disabled or destroyed. It
/// moves with the <see cref="RigidBody"/> on its object, or is static when the object has none.
/// </summary>
public abstract class Collider : Component, IPreparedForSpawn
{
    private bool _isTrigger;
    private Vec3 _center;

    /// <summary>A trigger reports overlaps and never pushes. Switching takes effect at the next step,
    /// also for a pair already touching.</summary>
    [SceneField]
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The shape's centre in the object's own space.</summary>
    [SceneField]
    public Vec3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The world-space box around the shape, where it is now.</summary>
    public Bounds Bounds
    {
        get
        {
            JBoundingBox box;
            if (Shape is not null && Host is not null)
            {
                Shape.CalculateBoundingBox(Host.Body.Orientation, Host.Body.Position, out box);
            }
            else
            {
                // Not in a world (disabled or not yet live): measure a throwaway shape at the transform.
                RigidBodyShape loose = BuildShape(Object, Vec3.Zero);
                loose.CalculateBoundingBox(JitterMath.ToJ(Transform.Rotation), JitterMath.ToJ(Transform.Position), out box);
            }

            return new Bounds(JitterMath.ToVec(box.Min), JitterMath.ToVec(box.Max));
        }
    }

    /// <summary>The shape in the physics world, while registered.</summary>
    internal RigidBodyShape? Shape { get; set; }

    /// <summary>The body the shape sits on, while registered.</summary>
    internal BodyHost? Host { get; set; }

    /// <summary>The world's number for this collider while registered (pairs are keyed by it).</summary>
    internal int Id { get; set; }

    /// <summary>
    /// The components on the object that take contact or trigger hooks, as listed when the object's
    /// components were at <see cref="ListenersVersion"/>. Ground pieces usually have none, and the world skips
    /// handing their side of a contact out.
    /// </summary>
    [KeptWhenReused]
    internal Component[] Listeners = [];

    internal int ListenersVersion = -1;

    // The last offset wrapper built around the primitive; off every body and with the same primitive,
    // centre and turn it serves again.
    [KeptWhenReused]
    private OffsetShape? _builtOffset;

    /// <summary>Set when the shape, its trigger flag or its ignored pairs changed since the last trigger
    /// pass: a static trigger then looks for its overlaps whether or not anything near it moved.</summary>
    internal bool OverlapsStale = true;

    /// <summary>The step at which a moving body's box last reached this (static) trigger.</summary>
    internal long OverlapCandidateStep;

    /// <summary>The step at which this trigger last looked for its overlaps.</summary>
    internal long OverlapsFoundStep;

    /// <summary>The world box of a static box shape, kept while its body stays where it was.</summary>
    internal JBoundingBox StaticBounds;

    internal RigidBodyShape? StaticBoundsShape { get; set; }

    internal long StaticBoundsVersion { get; set; }

    private PhysicsWorld? World => Shape is not null ? Scene?.FindSystem<PhysicsWorld>() : null;

    /// <summary>The primitive at the object's scale, centred on the origin, belonging to this collider.</summary>
    internal abstract RigidBodyShape BuildPrimitive(Vec3 scale);

    /// <summary>The primitive's orientation on the body (capsules may lie along x or z).</summary>
    internal virtual JMatrix PrimitiveOrientation => JMatrix.Identity;

    /// <summary>The shape placed on the body of <paramref name="bodyObject"/> (this object, or a parent
    /// whose rigid body carries this collider), where the collider is now relative to it. The body's
    /// origin lies <paramref name="massOffset"/> from the body object's origin (its centre of mass).</summary>
    internal RigidBodyShape BuildShape(SceneObject bodyObject, Vec3 massOffset)
    {
        Vec3 scale = Vec3.Abs(Transform.LossyScale);
        RigidBodyShape primitive = BuildPrimitive(scale);
        JMatrix orientation = PrimitiveOrientation;
        Vec3 centre = _center * scale;
        if (bodyObject != Object)
        {
            Transform bodyTransform = bodyObject.Transform;
            Quaternion toBody = Quaternion.Conjugate(bodyTransform.Rotation);
            centre = Vec3.Transform(Transform.TransformPoint(_center) - bodyTransform.Position, toBody);
            Quaternion turn = Quaternion.Normalize(toBody * Transform.Rotation);
            if (!JitterMath.IsAxisAligned(JitterMath.ToJ(turn)))
            {
                orientation = JMatrix.Multiply(JMatrix.CreateFromQuaternion(JitterMath.ToJ(turn)), orientation);
            }
        }

        centre -= massOffset;
        bool unturned = orientation.Equals(JMatrix.Identity);

        // The plain primitive where it can be: the narrow phase calls its support map many times a step.
        if (centre == Vec3.Zero && unturned)
        {
            return primitive;
        }

        JVector offset = JitterMath.ToJ(centre);
        if (_builtOffset is { RigidBody: null } built && built.OriginalShape == primitive
            && built.Translation == offset && built.Transformation.Equals(orientation))
        {
            return built;
        }

        return _builtOffset = new OffsetShape(this, primitive, offset, orientation, unturned);
    }

    /// <summary>
    /// Builds the shape this collider will take when it comes on, where it stands now, so that
    /// switching it on in play (a ragdoll's bones, a spawned copy) finds it made. Nothing is built
    /// for a collider already in the world.
    /// </summary>
    internal void PrepareShape()
    {
        if (Shape is not null)
        {
            return;
        }

        RigidBody? body = PhysicsWorld.BodyFor(Object);
        SceneObject bodyObject = body?.Object ?? Object;
        Vec3 massOffset = body is null ? Vec3.Zero : body.CenterOfMass * Vec3.Abs(body.Transform.LossyScale);
        BuildShape(bodyObject, massOffset);
        Contacts.ContactStream.ListenersOf(Object, ref Listeners, ref ListenersVersion);
    }

    void IPreparedForSpawn.PrepareForSpawn() => PrepareShape();

    /// <inheritdoc/>
    /// <remarks>A collider that starts switched off has its shape made now, at the scene's load.</remarks>
    protected override void OnCreate()
    {
        if (!Enabled)
        {
            PrepareShape();
        }
    }

    /// <summary>Rebuilds the shape in the world after a size change.</summary>
    protected void ShapeChanged() => World?.RebuildShape(this);

    /// <inheritdoc/>
    protected override void OnEnabled() => Scene!.GetSystem<PhysicsWorld>().AddCollider(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => World?.RemoveCollider(this);

    /// <inheritdoc/>
    protected override void OnDestroyed() => World?.RemoveCollider(this);
}
