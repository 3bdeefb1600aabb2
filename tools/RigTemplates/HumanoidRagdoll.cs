using Hookline.Engine.Animation;

namespace Hookline.Tools.RigTemplates;

/// <summary>
/// The ragdoll of the game's humanoids, bone by bone: about 75 kg in all, split the way a body is,
/// and joints that bend the way a body bends (elbows forward, knees back).
/// </summary>
internal static class HumanoidRagdoll
{
    public static BonePhysics Of(string bone) => bone switch
    {
        HumanoidBones.Hips => new("box", 10f, "none", 0f, 0f, 0f),
        HumanoidBones.Spine => new("box", 8f, "ball", 25f, -20f, 20f),
        HumanoidBones.Chest => new("box", 14f, "ball", 20f, -15f, 15f),
        HumanoidBones.Neck => new("capsule", 2.5f, "ball", 15f, -15f, 15f),
        HumanoidBones.Head => new("sphere", 4.5f, "ball", 30f, -35f, 35f),
        HumanoidBones.UpperArmLeft or HumanoidBones.UpperArmRight => new("capsule", 2.5f, "ball", 85f, -40f, 40f),
        HumanoidBones.LowerArmLeft or HumanoidBones.LowerArmRight => new("capsule", 1.5f, "hinge", 0f, -130f, 0f),
        HumanoidBones.HandLeft or HumanoidBones.HandRight => new("capsule", 0.6f, "ball", 40f, -20f, 20f),
        HumanoidBones.UpperLegLeft or HumanoidBones.UpperLegRight => new("capsule", 8f, "ball", 60f, -20f, 20f),
        HumanoidBones.LowerLegLeft or HumanoidBones.LowerLegRight => new("capsule", 4f, "hinge", 0f, 0f, 130f),
        HumanoidBones.FootLeft or HumanoidBones.FootRight => new("box", 1.2f, "hinge", 0f, -30f, 30f),
        _ => throw new ArgumentException($"no ragdoll settings for bone '{bone}'", nameof(bone)),
    };
}
