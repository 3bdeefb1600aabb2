using Hookline.Engine.Core;

namespace Hookline.Engine.Animation;

/// <summary>
/// One bone of a rig at rest. Every bone's rest rotation is the identity, so a clip's rotation keys
/// turn a bone away from the rest pose about its parent's axes.
/// </summary>
/// <param name="Name">The bone object's name, which clips name in their tracks.</param>
/// <param name="Parent">The parent bone, or null for the root bone (the hips).</param>
/// <param name="Position">Rest position relative to the parent bone (or the model for the root).</param>
/// <param name="Direction">Unit direction, in the bone's own space, along which the bone extends.</param>
/// <param name="Length">How far the bone extends along <paramref name="Direction"/>, in metres.</param>
/// <param name="Width">The bone's thickness, in metres, for its mesh and collider.</param>
/// <param name="Colour">The bone's colour.</param>
public sealed record RigBone(string Name, string? Parent, Vec3 Position, Vec3 Direction, float Length, float Width, Colour Colour)
{
    /// <summary>The centre of the bone in its own space: halfway along its length.</summary>
    public Vec3 Centre => Direction * (Length * 0.5f);

    /// <summary>The far end of the bone in its own space, where a child usually starts.</summary>
    public Vec3 Tip => Direction * Length;
}
