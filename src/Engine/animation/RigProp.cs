using Hookline.Engine.Core;

namespace Hookline.Engine.Animation;

/// <summary>
/// An object carried by a rig, such as the enemy's gun, or an empty marker such as its muzzle. It is
/// fixed to its parent (a bone or another prop) and moves with it; clips do not drive it.
/// </summary>
/// <param name="Name">The prop object's name.</param>
/// <param name="Parent">The bone or earlier prop it is fixed to.</param>
/// <param name="Position">Position relative to the parent; for a box, its centre.</param>
/// <param name="Rotation">Rotation relative to the parent.</param>
/// <param name="Size">The box's full size; zero for a marker with no body.</param>
/// <param name="Colour">The box's colour.</param>
public sealed record RigProp(string Name, string Parent, Vec3 Position, Quaternion Rotation, Vec3 Size, Colour Colour)
{
    /// <summary>True for an empty marker (no box to draw or collide).</summary>
    public bool IsMarker => Size == Vec3.Zero;
}
