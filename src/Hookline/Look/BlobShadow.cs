using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Look;

/// <summary>
/// A soft round shadow under something that moves: every late frame its object is put on the first
/// solid surface below the target, a hair above it, and shrinks and fades away as the target rises
/// (its object is scaled down). Nothing within reach under the target hides it.
/// </summary>
public sealed class BlobShadow : Component
{
    private const int IgnoreRayLayer = 2;
    private const float Lift = 0.02f;

    /// <summary>What casts the shadow.</summary>
    [SceneField]
    public Transform? Target { get; set; }

    /// <summary>How far below the target a surface still takes its shadow, in world units.</summary>
    [SceneField]
    public float Reach { get; set; } = 8f;

    /// <summary>The shadow's size on the ground when the target stands on it.</summary>
    [SceneField]
    public float Size { get; set; } = 1f;

    // Triggers are not hit; the runner's own body is on the ignored layer.
    private const int RayLayers = ~(1 << IgnoreRayLayer);

    protected override void OnLateFrame() => Follow();

    private void Follow()
    {
        if (Target is null || !SceneObject.IsAlive(Target.Object))
        {
            Transform.LocalScale = Vec3.Zero;
            return;
        }

        Vec3 from = Target.Position + new Vec3(0f, 0.3f, 0f);
        PhysicsWorld world = Scene!.GetSystem<PhysicsWorld>();
        if (!world.RayCast(from, new Vec3(0f, -1f, 0f), out RayHit hit, Reach, RayLayers))
        {
            Transform.LocalScale = Vec3.Zero;
            return;
        }

        // Full size on the ground, gone at the reach's end.
        float size = Size * MathF.Max(0f, 1f - ((hit.Distance - 0.3f) / Reach));
        Transform.Position = hit.Point + new Vec3(0f, Lift, 0f);
        Transform.LocalScale = new Vec3(size, 1f, size);
    }
}
