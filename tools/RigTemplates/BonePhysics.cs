namespace Hookline.Tools.RigTemplates;

/// <summary>How one bone of the humanoid falls: its collider, its mass and the joint to its parent.</summary>
/// <param name="Collider">"box", "capsule" or "sphere".</param>
/// <param name="Mass">Kilograms: real masses, or the solver lets a heavy torso tear light limbs off.</param>
/// <param name="Joint">"ball", "hinge" or "none" (the hips hang on nothing).</param>
/// <param name="Cone">Ball: the widest swing from the rest pose, in degrees.</param>
/// <param name="Min">Ball: the smallest twist; hinge: the smallest angle, in degrees.</param>
/// <param name="Max">Ball: the largest twist; hinge: the largest angle, in degrees.</param>
internal sealed record BonePhysics(string Collider, float Mass, string Joint, float Cone, float Min, float Max);
