/*
 * Builds the text of the runner's character template from a rig. Write has the RigWriter put the
 * model into one buffer, which also fills rig.Paths, then writes the root object and its
 * components into a second buffer, where Bones turns those paths into object references. The two
 * buffers are joined at the end, so the root's "children:" list must be the last thing open in the
 * second one.
 */
using Hookline.Engine.Animation;

namespace Hookline.Tools.RigTemplates;

/// <summary>
/// The runner as the levels spawn it: a root that the player mover moves by writing its position,
/// with the body collider, the trail and the player's components, and the rig below it as "Model".
/// </summary>
internal static class CharacterTemplate
{
    private const string Root = "runner";
    /// <summary>
    /// References to the animator use this path, so its last part must match the name given to the
    /// model in Write.
    /// </summary>
    private const string Model = Root + "/Model";

    public static string Write(RigWriter rig)
    {
        // The model is written first so that its bone paths are known; the root's lists point at them.
        var model = new YamlText();
        model.Line(1, "# The model faces +z inside a root turned to face -z: the mover runs along the root's -z.");
        // Indent 1 and the list dash make the model an item of the root's "children:", which is
        // written later at indent 0.
        rig.Write(model, 1, "Model", Model, new Vec3(0f, 180f, 0f), listItem: true);

        var yaml = new YamlText();
        yaml.Line(0, "# Written by tools/RigTemplates from rigs/runner.yaml; edit the rig or the tool, not this file.");
        yaml.Line(0, "# The player mover writes the position every frame: gravity keeps the body pressed on the floor");
        yaml.Line(0, "# so that its contact goes on and reports the floor's normal; it never sleeps, since waking takes");
        yaml.Line(0, "# a step without that contact; a high drag keeps the speed that gravity and pushes build up small");
        yaml.Line(0, "# against those writes; rotation is frozen so that contacts never tip the runner over. The capsule");
        yaml.Line(0, "# reaches 2 cm below the feet: a wall climb ends with the feet 1 cm above the wall's top, and only");
        yaml.Line(0, "# a capsule that then dips into the top gets the floor contact that ends the climb. The body is on");
        yaml.Line(0, "# the layer the aim ray ignores, since the ray starts inside it.");
        yaml.Line(0, $"name: {Root}");
        yaml.Line(0, "tag: Player");
        yaml.Line(0, "layer: 2");
        yaml.Line(0, "rotation: [0, 180, 0]");
        yaml.Line(0, "components:");
        yaml.Line(1, "- RigidBody: { Mass: 70, UseGravity: true, Drag: 20, FreezeRotation: true, CanSleep: false }");
        yaml.Line(1, "- CapsuleCollider: { Radius: 0.28, Height: 1.8, Center: [0, 0.88, 0] }");
        yaml.Line(1, "- TrailRenderer: { Time: 0.5, Width: 0.25, Material: { asset: effects/trail }, Enabled: false }");
        yaml.Line(1, $"- PersMover: {{ playerSpeed: 5, _dust: {{ template: effects/dust }}, _animator: {{ object: {Model} }}, _trail: {{ object: {Root} }} }}");
        yaml.Line(1, "- PersRotate: { _toForward: [0, 180, 0], _toLeft: [0, 150, 0], _toRight: [0, 210, 0] }");
        yaml.Line(1, $"- AnimationControl: {{ _animator: {{ object: {Model} }} }}");
        yaml.Line(1, "- BlobShadow: { Radius: 0.55 }");
        yaml.Line(1, "- RagdollActivator:");
        // An indent is two spaces: the component's key starts at column 4 after its dash, so its
        // fields need indent 3, column 6, to nest below it.
        Bones(yaml, 3, "_bones", rig, null);
        Bones(yaml, 3, "boxes", rig, "box");
        Bones(yaml, 3, "capsules", rig, "capsule");
        Bones(yaml, 3, "spheres", rig, "sphere");
        yaml.Line(3, $"_animator: {{ object: {Model} }}");
        yaml.Line(1, "# The weightless developer switch; it reads the same keys as the activator, so it starts off.");
        yaml.Line(1, "- RagdollPlayer:");
        yaml.Line(3, "Enabled: false");
        Bones(yaml, 3, "_bones", rig, null);
        yaml.Line(3, $"_animator: {{ object: {Model} }}");
        yaml.Line(3, $"_rightHand: {{ object: {rig.Paths[HumanoidBones.HandRight]} }}");
        yaml.Line(0, "children:");
        yaml.Line(1, "# Where the hook leaves the hand: the right hand's tip at rest, in the root's frame.");
        yaml.Line(1, "- name: HandPos");
        // Rest position plus tip gives the point in the model's frame, which is turned 180 degrees
        // about y inside the root. That turn negates x and z and keeps y: (0.7, 1.4, 0.1) becomes
        // (-0.7, 1.4, -0.1).
        Vec3 hand = rig.Rig.RestPositionOf(HumanoidBones.HandRight) + rig.Rig.Bone(HumanoidBones.HandRight)!.Tip;
        yaml.Line(2, $"position: {YamlText.Vec(new Vec3(-hand.X, hand.Y, -hand.Z))}");
        yaml.Line(2, "components: [HandPos]");
        // HandPos is the first child and the model text follows as the second, both at indent 1.
        return yaml + model.ToString();
    }

    /// <summary>
    /// Lists bones in the rig's order, so rig.Write must have run for their paths to exist. A null
    /// collider takes every bone; otherwise the ragdoll table decides, so that "sphere" takes only
    /// the head.
    /// </summary>
    private static void Bones(YamlText yaml, int indent, string field, RigWriter rig, string? collider)
    {
        var items = new List<string>();
        foreach (RigBone bone in rig.Rig.Bones)
        {
            if (collider is null || HumanoidRagdoll.Of(bone.Name).Collider == collider)
            {
                items.Add($"{{ object: {rig.Paths[bone.Name]} }}");
            }
        }

        yaml.Line(indent, $"{field}:");
        foreach (string item in items)
        {
            yaml.Line(indent + 1, $"- {item}");
        }
    }
}
