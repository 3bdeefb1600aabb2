using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Flow;

namespace Hookline.Autoplay;

/// <summary>
/// A fingerprint of where a session ended: the frame count, the stored progress and the exact pose of
/// every object that takes part in physics. Any change of update order, physics or level content that
/// moves anything by one bit changes it.
/// </summary>
public static class StateHash
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The fingerprint as sixteen hex digits.</summary>
    public static string Of(Runtime runtime)
    {
        ulong hash = OffsetBasis;
        Mix(ref hash, (ulong)runtime.Clock.FrameCount);
        Mix(ref hash, (ulong)runtime.Settings.GetInt(KEYS.LEVEL));
        Mix(ref hash, (ulong)runtime.Settings.GetInt(KEYS.LEVEL_GUI));
        Mix(ref hash, (ulong)runtime.Settings.GetInt(KEYS.COINS));
        var objects = new List<SceneObject>();
        foreach (SceneObject root in runtime.Scene.Roots)
        {
            root.CollectSubtree(objects);
        }

        foreach (SceneObject obj in objects)
        {
            if (obj.GetComponent<Collider>() is not { } collider)
            {
                continue;
            }

            Vec3 p = obj.Transform.Position;
            Quaternion q = obj.Transform.Rotation;
            Mix(ref hash, BitConverter.SingleToUInt32Bits(p.X));
            Mix(ref hash, BitConverter.SingleToUInt32Bits(p.Y));
            Mix(ref hash, BitConverter.SingleToUInt32Bits(p.Z));
            Mix(ref hash, BitConverter.SingleToUInt32Bits(q.X));
            Mix(ref hash, BitConverter.SingleToUInt32Bits(q.Y));
            Mix(ref hash, BitConverter.SingleToUInt32Bits(q.Z));
            Mix(ref hash, BitConverter.SingleToUInt32Bits(q.W));
            Mix(ref hash, (ulong)obj.Layer);
            Mix(ref hash, collider.Enabled ? 1UL : 0UL);
        }

        return hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Mix(ref ulong hash, ulong value)
    {
        for (int i = 0; i < 8; i++)
        {
            hash ^= (value >> (i * 8)) & 0xFF;
            hash *= Prime;
        }
    }
}
