using System.Runtime.CompilerServices;
using Hookline.Engine.Core;

namespace Hookline.Engine.Physics.Poses;

/// <summary>
/// World poses of transforms, composed down their parent chains. Reading <see cref="Transform.Position"/>
/// derives every parent's position, rotation and scale afresh at each level, which for a bone nine
/// parents deep costs dozens of rotations, and an animated rig's kinematic bones are read every step.
/// Here each level is composed once, and the levels of the last chain are kept for the next, so that
/// the bones of one rig, read one after another, share their common parents. The values are composed
/// exactly as the transform composes them, to the last bit.
/// </summary>
internal sealed class ChainPose
{
    private Transform[] _walk = new Transform[16];

    // The last chain, root first: each level's transform and its world position, rotation and scale.
    private Transform?[] _levels = new Transform?[16];
    private Vec3[] _positions = new Vec3[16];
    private Quaternion[] _rotations = new Quaternion[16];
    private Vec3[] _scales = new Vec3[16];
    private int _kept;

    /// <summary>Forgets the kept levels: call it whenever a transform may have changed since the last read.</summary>
    public void Forget()
    {
        Array.Clear(_levels, 0, _kept);
        Array.Clear(_walk, 0, _kept);
        _kept = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Of(Transform transform, out Vec3 position, out Quaternion rotation)
    {
        int depth = 0;
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            if (depth == _walk.Length)
            {
                Grow(depth * 2);
            }

            _walk[depth++] = t;
        }

        // Levels shared with the last chain are kept as they were.
        int level = 0;
        while (level < _kept && level < depth && _levels[level] == _walk[depth - 1 - level])
        {
            level++;
        }

        for (; level < depth; level++)
        {
            Transform t = _walk[depth - 1 - level];
            _levels[level] = t;
            if (level == 0)
            {
                _positions[0] = t.LocalPosition;
                _rotations[0] = t.LocalRotation;
                _scales[0] = t.LocalScale;
                continue;
            }

            Vec3 parentScale = _scales[level - 1];
            Quaternion parentRotation = _rotations[level - 1];
            _positions[level] = _positions[level - 1] + Vec3.Transform(t.LocalPosition * parentScale, parentRotation);
            _rotations[level] = Quaternion.Normalize(parentRotation * t.LocalRotation);
            _scales[level] = parentScale * t.LocalScale;
        }

        for (int i = depth; i < _kept; i++)
        {
            _levels[i] = null;
        }

        _kept = depth;
        position = _positions[depth - 1];
        rotation = _rotations[depth - 1];
    }

    private void Grow(int length)
    {
        Array.Resize(ref _walk, length);
        Array.Resize(ref _levels, length);
        Array.Resize(ref _positions, length);
        Array.Resize(ref _rotations, length);
        Array.Resize(ref _scales, length);
    }
}
