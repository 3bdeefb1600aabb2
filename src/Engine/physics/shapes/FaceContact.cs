using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics.Shapes;

/// <summary>
/// Contacts against a box that sits square to the world axes, worked out on the box's six face
/// directions only. The face with the least penetration wins, so the normal is a world axis bit for
/// bit: the player mover compares angles to the axes exactly, and the general solver's normals drift
/// by tiny amounts when sliding, and tilt at the edges of separate ground pieces.
/// </summary>
internal static class FaceContact
{
    /// <summary>Normals this close to a world axis (cosine) are put on the axis.</summary>
    private const float SnapCosine = 0.9999999f;

    /// <summary>True when the shape is a box that the face rule applies to.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool IsSquareBox(IColliderShape shape) =>
        shape.IsBox && shape.Shape.RigidBody is { } body && JitterMath.IsAxisAligned(body.Orientation);

    /// <summary>
    /// The face of <paramref name="box"/> that <paramref name="other"/> penetrates least: its outward
    /// normal, the depth (negative when apart along it) and the point of <paramref name="other"/> deepest
    /// past that face.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Solve(IColliderShape box, RigidBodyShape other, out JVector normal, out float depth, out JVector deepest)
    {
        JBody otherBody = other.RigidBody;
        BoundsOf(box, out JBoundingBox b);
        other.CalculateBoundingBox(otherBody.Orientation, otherBody.Position, out JBoundingBox o);
        PickFace(b, o, out normal, out depth);

        JVector toward = JVector.Negate(normal);
        JVector local = JVector.ConjugatedTransform(toward, otherBody.Orientation);
        other.SupportMap(local, out JVector support);
        deepest = JVector.Add(otherBody.Position, JVector.Transform(support, otherBody.Orientation));
    }

    /// <summary>
    /// The library's contact point moved along the face normal <paramref name="normal"/> to the depth
    /// of <paramref name="deepest"/>. A shape lying flat on a face (a limb on the floor) is deepest
    /// along the whole of its flat side, and the support point alone flips from one end to the other
    /// between steps: the solver then pushes each end in turn and the body rocks for ever, never
    /// resting. The library's point wanders over the patch and the contact cache keeps several.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static JVector OnDeepestPlane(JVector libraryPoint, JVector deepest, JVector normal)
    {
        float offset = JVector.Dot(JVector.Subtract(deepest, libraryPoint), normal);
        return JVector.Add(libraryPoint, JVector.Multiply(normal, offset));
    }

    /// <summary>The world box of a square box shape; static ones are measured once per place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BoundsOf(IColliderShape box, out JBoundingBox bounds)
    {
        RigidBodyShape shape = box.Shape;
        Collider owner = box.Owner;
        if (owner.Host is { IsStatic: true } host)
        {
            if (owner.StaticBoundsShape != shape || owner.StaticBoundsVersion != host.PoseVersion)
            {
                shape.CalculateBoundingBox(host.Body.Orientation, host.Body.Position, out owner.StaticBounds);
                owner.StaticBoundsShape = shape;
                owner.StaticBoundsVersion = host.PoseVersion;
            }

            bounds = owner.StaticBounds;
            return;
        }

        JBody body = shape.RigidBody;
        shape.CalculateBoundingBox(body.Orientation, body.Position, out bounds);
    }

    /// <summary>
    /// The face of the box <paramref name="b"/> that the shape with the tight bounds <paramref name="o"/>
    /// penetrates least (a shape's bounds are its reach along each axis): outward normal and depth.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void PickFace(in JBoundingBox b, in JBoundingBox o, out JVector normal, out float depth)
    {
        // Up first, so a tie on a top face stays a floor.
        normal = new JVector(0f, 1f, 0f);
        depth = b.Max.Y - o.Min.Y;
        Pick(ref normal, ref depth, new JVector(0f, -1f, 0f), o.Max.Y - b.Min.Y);
        Pick(ref normal, ref depth, JVector.UnitX, b.Max.X - o.Min.X);
        Pick(ref normal, ref depth, new JVector(-1f, 0f, 0f), o.Max.X - b.Min.X);
        Pick(ref normal, ref depth, JVector.UnitZ, b.Max.Z - o.Min.Z);
        Pick(ref normal, ref depth, new JVector(0f, 0f, -1f), o.Max.Z - b.Min.Z);
    }

    /// <summary>Puts a unit normal that is within a hair of a world axis exactly on it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snap(ref JVector normal)
    {
        if (normal.X >= SnapCosine)
        {
            normal = JVector.UnitX;
        }
        else if (normal.X <= -SnapCosine)
        {
            normal = new JVector(-1f, 0f, 0f);
        }
        else if (normal.Y >= SnapCosine)
        {
            normal = new JVector(0f, 1f, 0f);
        }
        else if (normal.Y <= -SnapCosine)
        {
            normal = new JVector(0f, -1f, 0f);
        }
        else if (normal.Z >= SnapCosine)
        {
            normal = JVector.UnitZ;
        }
        else if (normal.Z <= -SnapCosine)
        {
            normal = new JVector(0f, 0f, -1f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pick(ref JVector normal, ref float depth, JVector candidate, float candidateDepth)
    {
        if (candidateDepth < depth)
        {
            normal = candidate;
            depth = candidateDepth;
        }
    }
}
