using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hookline.Engine.Physics.Shapes;

/// <summary>A collider's primitive moved off its body's centre or turned on it (a capsule along x).</summary>
internal sealed class OffsetShape : TransformedShape, IColliderShape
{
    public OffsetShape(Collider owner, RigidBodyShape primitive, JVector centre, JMatrix orientation, bool unturned)
        : base(primitive, centre, orientation)
    {
        Owner = owner;
        IsBox = primitive is BoxShape && unturned;
    }

    public Collider Owner { get; }

    public bool IsBox { get; }

    public RigidBodyShape Shape => this;
}
