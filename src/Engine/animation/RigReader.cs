/*
 * Turns the text of a rig file into a RigDescription, stopping at the first fault with a
 * ContentException that names the file and, where a node is at hand, its line. Read handles the
 * top level, then passes each entry to ReadBone or ReadProp, bones before props. One set of names
 * grows as entries are accepted, and a parent must already be in it, so the order of entries in
 * the file matters. YamlRead checks the shape of single nodes; the helpers here add the rules of a
 * rig. Nothing is kept between calls.
 */
using Hookline.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Hookline.Engine.Animation;

/// <summary>
/// Reads a rig file:
/// <code>
/// colour: "#2F80ED"     # default colour of the bones
/// bones:                # parents before children; the first bone is the root and has no parent
///   hips:  { position: [0, 0.95, 0], direction: [0, 1, 0], length: 0.12, width: 0.3 }
///   spine: { parent: hips, position: [0, 0.12, 0], direction: [0, 1, 0], length: 0.18, width: 0.28 }
/// props:                # optional: objects fixed to a bone or an earlier prop
///   gun:    { parent: hand.R, position: [0, -0.12, 0.03], size: [0.05, 0.3, 0.09], colour: "#222222" }
///   muzzle: { parent: gun, position: [0, -0.16, 0] }
/// </code>
/// </summary>
internal static class RigReader
{
    /// <summary>
    /// The keys accepted at each level. YamlRead.Entries refuses others, so a misspelt field is an
    /// error, and a new field must be listed here as well as read below.
    /// </summary>
    private static readonly string[] Fields = ["colour", "bones", "props"];
    private static readonly string[] BoneFields = ["parent", "position", "direction", "length", "width", "colour"];
    private static readonly string[] PropFields = ["parent", "position", "rotation", "size", "colour"];

    /// <summary>Builds the rig <paramref name="name"/> from the text of <paramref name="file"/>.</summary>
    public static RigDescription Read(string text, string file, string name)
    {
        YamlMappingNode root = YamlRead.Document(text, file);
        var fields = YamlRead.Entries(root, file, "a rig", Fields);
        YamlNode? colourNode = YamlRead.Field(fields, "colour");
        // Read before the bones because it is the fallback for each bone and prop without a colour
        // of its own.
        Colour colour = colourNode is null ? RigDescription.DefaultColour : ReadColour(colourNode, file, "colour");

        YamlNode bonesNode = YamlRead.Field(fields, "bones")
            ?? throw new ContentException(file, YamlRead.Line(root), "a rig needs 'bones'");
        // Bones and props share this set, since a prop may hang from either. Case counts: "Hips"
        // and "hips" are two names.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var bones = new List<RigBone>();
        foreach ((string bone, YamlNode keyNode, YamlNode value) in YamlRead.Entries(YamlRead.Mapping(bonesNode, file, "bones"), file, "bones", null))
        {
            CheckName(bone, keyNode, file);
            // The count is 0 only for the first entry, which makes it the root. The name is added
            // after the read, so a bone that names itself as parent is refused.
            bones.Add(ReadBone(file, bone, keyNode, value, bones.Count == 0, names, colour));
            names.Add(bone);
        }

        // Reached by "bones: {}", which is a mapping with no entries.
        if (bones.Count == 0)
        {
            throw new ContentException(file, YamlRead.Line(bonesNode), "a rig needs at least one bone");
        }

        var props = new List<RigProp>();
        YamlNode? propsNode = YamlRead.Field(fields, "props");
        if (propsNode is not null)
        {
            foreach ((string prop, YamlNode keyNode, YamlNode value) in YamlRead.Entries(YamlRead.Mapping(propsNode, file, "props"), file, "props", null))
            {
                CheckName(prop, keyNode, file);
                // The YAML reader refuses a repeated key only within one mapping, so a prop named
                // like a bone has to be caught here. The RigDescription constructor would also
                // refuse it, but without a file and line.
                if (names.Contains(prop))
                {
                    throw new ContentException(file, YamlRead.Line(keyNode), $"'{prop}' is already the name of a bone or prop");
                }

                props.Add(ReadProp(file, prop, value, names, colour));
                names.Add(prop);
            }
        }

        return new RigDescription(name, bones, props);
    }

    // Clips find bones by name or by a path of names, so a name must not look like a path.
    private static void CheckName(string name, YamlNode keyNode, string file)
    {
        // Only a lone dot is refused: "hand.R" passes, while "." and "arm/hand" do not.
        if (name.Length == 0 || name == "." || name.Contains('/', StringComparison.Ordinal))
        {
            throw new ContentException(file, YamlRead.Line(keyNode), $"'{name}' cannot name a bone or prop: it must be a plain name without '/'");
        }
    }

    private static RigBone ReadBone(string file, string name, YamlNode keyNode, YamlNode node, bool isRoot, HashSet<string> known, Colour rigColour)
    {
        string what = $"bone '{name}'";
        var fields = YamlRead.Entries(YamlRead.Mapping(node, file, what), file, what, BoneFields);
        YamlNode? parentNode = YamlRead.Field(fields, "parent");
        string? parent = null;
        if (isRoot && parentNode is not null)
        {
            throw new ContentException(file, YamlRead.Line(parentNode), $"the first bone ('{name}') is the root and has no parent");
        }

        if (!isRoot)
        {
            if (parentNode is null)
            {
                throw new ContentException(file, YamlRead.Line(keyNode), $"{what} needs a parent: only the first bone is the root");
            }

            parent = ReadParent(parentNode, file, what, known);
        }

        Vec3 direction = YamlRead.Triple(Required(fields, "direction", file, keyNode, what), file, $"direction of {what}");
        // The limit is on the squared length, so anything shorter than 0.0001 counts as zero: [0,
        // 0.00001, 0] gives 1e-10 and is refused. Normalizing a zero vector would give NaN.
        if (direction.LengthSquared() < 1e-8f)
        {
            throw new ContentException(file, YamlRead.Line(YamlRead.Field(fields, "direction")!), $"direction of {what} must not be zero");
        }

        // The direction is stored at unit length so that RigBone.Tip depends on the length alone:
        // [0, 2, 0] with length 0.12 puts the tip at 0.12, not 0.24.
        return new RigBone(
            name,
            parent,
            YamlRead.Triple(Required(fields, "position", file, keyNode, what), file, $"position of {what}"),
            Vec3.Normalize(direction),
            Positive(Required(fields, "length", file, keyNode, what), file, $"length of {what}"),
            Positive(Required(fields, "width", file, keyNode, what), file, $"width of {what}"),
            OptionalColour(fields, file, what, rigColour));
    }

    /// <summary>
    /// Only the parent is required. Without a position or rotation the prop sits exactly on its
    /// parent's origin and axes.
    /// </summary>
    private static RigProp ReadProp(string file, string name, YamlNode node, HashSet<string> known, Colour rigColour)
    {
        string what = $"prop '{name}'";
        var fields = YamlRead.Entries(YamlRead.Mapping(node, file, what), file, what, PropFields);
        YamlNode parentNode = YamlRead.Field(fields, "parent")
            ?? throw new ContentException(file, YamlRead.Line(node), $"{what} needs a parent bone or prop");
        YamlNode? position = YamlRead.Field(fields, "position");
        YamlNode? rotation = YamlRead.Field(fields, "rotation");
        YamlNode? sizeNode = YamlRead.Field(fields, "size");
        // A prop without a size gets zero, which makes RigProp.IsMarker true. The negative check
        // below can therefore fail only when a size node exists.
        Vec3 size = sizeNode is null ? Vec3.Zero : YamlRead.Triple(sizeNode, file, $"size of {what}");
        if (size.X < 0f || size.Y < 0f || size.Z < 0f)
        {
            throw new ContentException(file, YamlRead.Line(sizeNode!), $"size of {what} must not be negative");
        }

        return new RigProp(
            name,
            ReadParent(parentNode, file, what, known),
            position is null ? Vec3.Zero : YamlRead.Triple(position, file, $"position of {what}"),
            rotation is null ? Quaternion.Identity : Core.Math.Euler.ToRotation(YamlRead.Triple(rotation, file, $"rotation of {what}")),
            size,
            OptionalColour(fields, file, what, rigColour));
    }

    /// <summary>
    /// Refuses a parent that is missing, listed later or the entry itself. That rules out cycles,
    /// so the climb in RigDescription.RestPositionOf ends at the root.
    /// </summary>
    private static string ReadParent(YamlNode node, string file, string what, HashSet<string> known)
    {
        string parent = YamlRead.Text(node, file, $"parent of {what}");
        if (!known.Contains(parent))
        {
            throw new ContentException(file, YamlRead.Line(node), $"parent '{parent}' of {what} is not listed before it");
        }

        return parent;
    }

    /// <summary>
    /// An absent field has no line of its own, so the fault is reported at the node passed as "at",
    /// here the bone's key.
    /// </summary>
    private static YamlNode Required(List<(string Key, YamlNode KeyNode, YamlNode Value)> fields, string key, string file, YamlNode at, string what) =>
        YamlRead.Field(fields, key) ?? throw new ContentException(file, YamlRead.Line(at), $"{what} needs '{key}'");

    /// <summary>
    /// YamlRead.Number has already refused NaN and infinity. Zero is refused too, including a value
    /// too small for a float, such as 1e-50.
    /// </summary>
    private static float Positive(YamlNode node, string file, string what)
    {
        float value = YamlRead.Number(node, file, what);
        return value > 0f ? value : throw new ContentException(file, YamlRead.Line(node), $"{what} must be above 0, found {value}");
    }

    private static Colour OptionalColour(List<(string Key, YamlNode KeyNode, YamlNode Value)> fields, string file, string what, Colour fallback)
    {
        YamlNode? node = YamlRead.Field(fields, "colour");
        return node is null ? fallback : ReadColour(node, file, $"colour of {what}");
    }

    private static Colour ReadColour(YamlNode node, string file, string what)
    {
        string text = YamlRead.Text(node, file, what);
        // In YAML an unquoted # after a space starts a comment, so the digits would be lost before
        // reaching this point; hence "(quoted)" in the message.
        return Colour.TryParse(text, out Colour colour)
            ? colour
            : throw new ContentException(file, YamlRead.Line(node), $"{what} must be \"#RRGGBB\" or \"#RRGGBBAA\" (quoted), found '{text}'");
    }
}
