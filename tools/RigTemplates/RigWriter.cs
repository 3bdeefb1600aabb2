using Hookline.Engine.Animation;
using Hookline.Engine.Core;

namespace Hookline.Tools.RigTemplates;

/// <summary>
/// Writes a rig as an object tree of a template file: the model object with its animator, then
/// every bone with a body (kinematic while animated), a collider (off while animated) and a joint
/// to its parent bone, a "skin" child that draws it, and the props (the enemy's gun).
/// </summary>
internal sealed class RigWriter(RigDescription rig, string controller)
{
    private readonly Dictionary<string, List<RigBone>> _childBones = [];
    private readonly Dictionary<string, List<RigProp>> _props = [];
    private readonly Dictionary<string, string> _paths = [];

    public RigDescription Rig => rig;

    /// <summary>The materials the rig uses: name below materials/ and colour.</summary>
    public SortedDictionary<string, Colour> Materials { get; } = new(StringComparer.Ordinal);

    /// <summary>Object paths of every bone, once <see cref="Write"/> has run.</summary>
    public IReadOnlyDictionary<string, string> Paths => _paths;

    public static string MaterialName(Colour colour) => $"rig/{Hex(colour).ToLowerInvariant()}";

    public static string Hex(Colour colour) => $"{Byte(colour.R):X2}{Byte(colour.G):X2}{Byte(colour.B):X2}";

    private static int Byte(float channel) => (int)MathF.Round(System.Math.Clamp(channel, 0f, 1f) * 255f);

    /// <summary>Writes the model object as a list item at <paramref name="indent"/>; <paramref name="path"/> is its path.</summary>
    public void Write(YamlText yaml, int indent, string name, string path, Vec3 rotation, bool listItem)
    {
        foreach (RigBone bone in rig.Bones)
        {
            if (bone.Parent is not null)
            {
                ChildrenOf(_childBones, bone.Parent).Add(bone);
            }
        }

        foreach (RigProp prop in rig.Props)
        {
            ChildrenOf(_props, prop.Parent).Add(prop);
        }

        string lead = listItem ? "- " : string.Empty;
        int inner = listItem ? indent + 1 : indent;
        yaml.Line(indent, $"{lead}name: {name}");
        if (rotation != Vec3.Zero)
        {
            yaml.Line(inner, $"rotation: {YamlText.Vec(rotation)}");
        }

        yaml.Line(inner, "components:");
        yaml.Line(inner + 1, $"- Animator: {{ Controller: {{ asset: {controller} }} }}");
        yaml.Line(inner, "children:");
        WriteBone(yaml, inner + 1, rig.Bones[0], path);
    }

    private static List<T> ChildrenOf<T>(Dictionary<string, List<T>> map, string parent)
    {
        if (!map.TryGetValue(parent, out List<T>? list))
        {
            list = [];
            map.Add(parent, list);
        }

        return list;
    }

    private void WriteBone(YamlText yaml, int indent, RigBone bone, string parentPath)
    {
        string path = $"{parentPath}/{bone.Name}";
        _paths[bone.Name] = path;
        BonePhysics physics = HumanoidRagdoll.Of(bone.Name);
        yaml.Line(indent, $"- name: {bone.Name}");
        yaml.Line(indent + 1, $"position: {YamlText.Vec(bone.Position)}");
        yaml.Line(indent + 1, "components:");
        Vec3 centre = CentreOfMass(bone, physics);
        yaml.Line(indent + 2, $"- RigidBody: {{ Mass: {YamlText.Num(physics.Mass)}, CenterOfMass: {YamlText.Vec(centre)}, IsKinematic: true, Drag: 1, AngularDrag: {YamlText.Num(AngularDragOf(bone.Name))} }}");
        yaml.Line(indent + 2, $"- {Collider(bone, physics)}");
        if (physics.Joint != "none")
        {
            string connected = $"ConnectedBody: {{ object: {parentPath} }}";
            yaml.Line(indent + 2, physics.Joint == "ball"
                ? $"- BallSocketJoint: {{ {connected}, Axis: {YamlText.Vec(bone.Direction)}, ConeAngle: {YamlText.Num(physics.Cone)}, TwistMin: {YamlText.Num(physics.Min)}, TwistMax: {YamlText.Num(physics.Max)} }}"
                : $"- HingeJoint: {{ {connected}, Axis: [1, 0, 0], MinAngle: {YamlText.Num(physics.Min)}, MaxAngle: {YamlText.Num(physics.Max)} }}");
        }

        yaml.Line(indent + 1, "children:");
        WriteSkin(yaml, indent + 2, bone, physics);
        foreach (RigProp prop in _props.GetValueOrDefault(bone.Name) ?? [])
        {
            WriteProp(yaml, indent + 2, prop);
        }

        foreach (RigBone child in _childBones.GetValueOrDefault(bone.Name) ?? [])
        {
            WriteBone(yaml, indent + 2, child, path);
        }
    }

    // The neck is short and light between the chest and the head: it needs more damping to come to rest.
    private static float AngularDragOf(string bone) => bone switch
    {
        HumanoidBones.Neck or HumanoidBones.Head => 12f,
        HumanoidBones.HandLeft or HumanoidBones.HandRight => 20f,
        _ => 8f,
    };

    // A bone's mass lies along it, so that a limb swings from its joint; a hand's is kept at the
    // wrist, since a light hand at the end of the arm whips so hard on landing that its joint opens.
    private static Vec3 CentreOfMass(RigBone bone, BonePhysics physics) => bone.Name switch
    {
        HumanoidBones.HandLeft or HumanoidBones.HandRight => Vec3.Zero,
        _ => physics.Collider == "box" ? BoxCentre(bone) : bone.Centre,
    };

    private static bool AlongZ(RigBone bone) => MathF.Abs(bone.Direction.Z) > 0.5f;

    private static Vec3 BoxSize(RigBone bone) => AlongZ(bone)
        ? new Vec3(bone.Width, 0.07f, bone.Length)
        : new Vec3(bone.Width, bone.Length, bone.Width * 0.65f);

    // A foot lies flat from the ankle forward, its sole on the ground under the ankle.
    private static Vec3 BoxCentre(RigBone bone) => AlongZ(bone)
        ? new Vec3(0f, -0.025f, (bone.Length * 0.5f) - 0.04f)
        : bone.Centre;

    private static string Collider(RigBone bone, BonePhysics physics) => physics.Collider switch
    {
        "box" => $"BoxCollider: {{ Size: {YamlText.Vec(BoxSize(bone))}, Center: {YamlText.Vec(BoxCentre(bone))}, Enabled: false }}",
        "sphere" => $"SphereCollider: {{ Radius: {YamlText.Num(SphereRadius(bone))}, Center: {YamlText.Vec(bone.Centre)}, Enabled: false }}",
        _ => $"CapsuleCollider: {{ Radius: {YamlText.Num(bone.Width * 0.5f)}, Height: {YamlText.Num(bone.Length)}, Direction: {(AlongZ(bone) ? 2 : 1)}, Center: {YamlText.Vec(bone.Centre)}, Enabled: false }}",
    };

    private static float SphereRadius(RigBone bone) => MathF.Max(bone.Width, bone.Length) * 0.5f;

    private void WriteSkin(YamlText yaml, int indent, RigBone bone, BonePhysics physics)
    {
        string material = MaterialName(bone.Colour);
        Materials[material] = bone.Colour;
        (string shape, Vec3 centre, Vec3 size) = physics.Collider switch
        {
            "box" => ("Box", BoxCentre(bone), BoxSize(bone)),
            "sphere" => ("Sphere", bone.Centre, new Vec3(SphereRadius(bone) * 2f)),
            _ => ("Capsule", bone.Centre, new Vec3(bone.Width, bone.Length, bone.Width)),
        };
        yaml.Line(indent, "- name: skin");
        yaml.Line(indent + 1, $"position: {YamlText.Vec(centre)}");
        if (shape == "Capsule" && AlongZ(bone))
        {
            yaml.Line(indent + 1, "rotation: [90, 0, 0]");
        }

        yaml.Line(indent + 1, $"components: [{{ MeshRenderer: {{ Shape: {shape}, Size: {YamlText.Vec(size)}, Material: {{ asset: {material} }} }} }}]");
    }

    private void WriteProp(YamlText yaml, int indent, RigProp prop)
    {
        yaml.Line(indent, $"- name: {prop.Name}");
        yaml.Line(indent + 1, $"position: {YamlText.Vec(prop.Position)}");
        if (prop.Rotation != Quaternion.Identity)
        {
            yaml.Line(indent + 1, $"rotation: {YamlText.Vec(Engine.Core.Math.Euler.FromRotation(prop.Rotation))}");
        }

        if (!prop.IsMarker)
        {
            string material = MaterialName(prop.Colour);
            Materials[material] = prop.Colour;
            yaml.Line(indent + 1, $"components: [{{ MeshRenderer: {{ Shape: Box, Size: {YamlText.Vec(prop.Size)}, Material: {{ asset: {material} }} }} }}]");
        }

        List<RigProp> children = _props.GetValueOrDefault(prop.Name) ?? [];
        if (children.Count > 0)
        {
            yaml.Line(indent + 1, "children:");
            foreach (RigProp child in children)
            {
                WriteProp(yaml, indent + 2, child);
            }
        }
    }
}
