using Hookline.Engine.Core;

namespace Hookline.Engine.Animation;

/// <summary>
/// A skeleton as data: its bones at rest, parents before children with the root bone first, and the
/// props it carries. <see cref="RigBuilder"/> turns it into a tree of scene objects.
/// </summary>
public sealed class RigDescription
{
    private readonly RigBone[] _bones;
    private readonly RigProp[] _props;

    /// <summary>Builds a rig; every parent must come before its children and every name be unique.</summary>
    public RigDescription(string name, IReadOnlyList<RigBone> bones, IReadOnlyList<RigProp> props)
    {
        _bones = [.. bones];
        _props = [.. props];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < _bones.Length; i++)
        {
            RigBone bone = _bones[i];
            if ((i == 0) != (bone.Parent is null) || (bone.Parent is not null && !seen.Contains(bone.Parent)) || !seen.Add(bone.Name))
            {
                throw new ArgumentException($"rig '{name}': bone '{bone.Name}' must have a unique name and a parent listed before it (only the first bone has none)", nameof(bones));
            }
        }

        foreach (RigProp prop in _props)
        {
            if (!seen.Contains(prop.Parent) || !seen.Add(prop.Name))
            {
                throw new ArgumentException($"rig '{name}': prop '{prop.Name}' must have a unique name and a parent listed before it", nameof(props));
            }
        }

        Name = name;
    }

    /// <summary>The rig's name: its path below the rigs folder, without the extension.</summary>
    public string Name { get; }

    /// <summary>The bones, parents first; the first is the root bone.</summary>
    public IReadOnlyList<RigBone> Bones => _bones;

    /// <summary>The props, parents first.</summary>
    public IReadOnlyList<RigProp> Props => _props;

    /// <summary>The bone of that name, or null.</summary>
    public RigBone? Bone(string name)
    {
        foreach (RigBone bone in _bones)
        {
            if (string.Equals(bone.Name, name, StringComparison.Ordinal))
            {
                return bone;
            }
        }

        return null;
    }

    /// <summary>The prop of that name, or null.</summary>
    public RigProp? Prop(string name)
    {
        foreach (RigProp prop in _props)
        {
            if (string.Equals(prop.Name, name, StringComparison.Ordinal))
            {
                return prop;
            }
        }

        return null;
    }

    /// <summary>
    /// Where a bone's origin lies at rest, relative to the model's root object (rest rotations are the
    /// identity, so the offsets simply add up).
    /// </summary>
    public Vec3 RestPositionOf(string boneName)
    {
        Vec3 position = Vec3.Zero;
        for (RigBone? bone = Bone(boneName); bone is not null; bone = bone.Parent is null ? null : Bone(bone.Parent))
        {
            position += bone.Position;
        }

        return position;
    }

    /// <summary>The default colour used where a file names none.</summary>
    public static Colour DefaultColour => new(0.8f, 0.8f, 0.8f);

    /// <inheritdoc/>
    public override string ToString() => Name;
}
