/*
 * Clamps a track's progress to 0..1 and bends it along the chosen curve; only the input is
 * limited, so OutBack can return more than 1.
 */
using Hookline.Engine.Core.Math;

namespace Hookline.Engine.Ui;

/// <summary>The easing curves of sequence tracks, each taking 0 to 0 and 1 to 1.</summary>
internal static class SequenceEasing
{
    private const float BackOvershoot = 1.70158f;

    public static float Apply(SequenceEase ease, float t)
    {
        t = VecMath.Clamp01(t);
        switch (ease)
        {
            case SequenceEase.In:
                return t * t;
            case SequenceEase.Out:
                return 1f - ((1f - t) * (1f - t));
            case SequenceEase.InOut:
                // Both halves reach 0.5 at the midpoint, so the motion doesn't jump.
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case SequenceEase.OutBack:
                return OutBack(t);
            default:
                return t;
        }
    }

    private static float OutBack(float t)
    {
        float u = t - 1f;
        // At t = 0, u and the bracket are both -1, giving 0; the peak is about 1.1 near t = 0.58.
        return 1f + (u * u * (((BackOvershoot + 1f) * u) + BackOvershoot));
    }
}
