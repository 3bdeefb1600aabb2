namespace Hookline.Engine.Animation;

/// <summary>
/// The bone names of the game's humanoid rigs, which clips, ragdolls and rig templates share. ".L"
/// is the figure's own left side (world +x when it faces +z), ".R" its right.
/// </summary>
public static class HumanoidBones
{
    /// <summary>The root bone: the pelvis; clips move its position too.</summary>
    public const string Hips = "hips";

    /// <summary>Lower back, on the hips.</summary>
    public const string Spine = "spine";

    /// <summary>Upper body, on the spine; the arms and neck hang from it.</summary>
    public const string Chest = "chest";

    /// <summary>On the chest.</summary>
    public const string Neck = "neck";

    /// <summary>On the neck.</summary>
    public const string Head = "head";

    /// <summary>Left upper arm.</summary>
    public const string UpperArmLeft = "upperArm.L";

    /// <summary>Left forearm.</summary>
    public const string LowerArmLeft = "lowerArm.L";

    /// <summary>Left hand.</summary>
    public const string HandLeft = "hand.L";

    /// <summary>Right upper arm.</summary>
    public const string UpperArmRight = "upperArm.R";

    /// <summary>Right forearm.</summary>
    public const string LowerArmRight = "lowerArm.R";

    /// <summary>Right hand: it throws the hook, and the enemy holds its gun in it.</summary>
    public const string HandRight = "hand.R";

    /// <summary>Left thigh.</summary>
    public const string UpperLegLeft = "upperLeg.L";

    /// <summary>Left shin.</summary>
    public const string LowerLegLeft = "lowerLeg.L";

    /// <summary>Left foot.</summary>
    public const string FootLeft = "foot.L";

    /// <summary>Right thigh.</summary>
    public const string UpperLegRight = "upperLeg.R";

    /// <summary>Right shin.</summary>
    public const string LowerLegRight = "lowerLeg.R";

    /// <summary>Right foot.</summary>
    public const string FootRight = "foot.R";

    /// <summary>Every bone, parents before children.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Hips, Spine, Chest, Neck, Head,
        UpperArmLeft, LowerArmLeft, HandLeft, UpperArmRight, LowerArmRight, HandRight,
        UpperLegLeft, LowerLegLeft, FootLeft, UpperLegRight, LowerLegRight, FootRight,
    ];
}
