/*
 * Casts rays from the origin along +z at unit boxes in a row and checks which one is reported.
 * Most of the tests use RayScene, which places a trigger at z = 3, a box on layer 5 at z = 10 and
 * a box on the default layer at z = 20. Hits are expected half a unit before a box's centre, on
 * the face towards the ray. PhysicsWorld.QueriesHitTriggers is static, so the test that turns it
 * on must put it back.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>Ray casts: what they hit, through which masks, and triggers.</summary>
public sealed class RayCastTests
{
    private const int AimIgnoredLayer = 2;

    [Fact]
    public void Ray_reports_the_hit_point_normal_distance_collider_and_layer_of_the_nearest_box()
    {
        using Runtime runtime = RayScene(out _);
        PhysicsWorld world = runtime.Scene.GetSystem<PhysicsWorld>();

        // Not a unit direction: the distance is still in world units.
        Assert.True(world.RayCast(new Vec3(0f, 0f, 0f), new Vec3(0f, 0f, 2f), out RayHit hit));

        Assert.Equal("Near", hit.Object.Name);
        Assert.Equal(5, hit.Layer);
        // The ray travels along +z and enters by the face looking back at it, so the normal is -z
        // and the point is at 10 - 0.5 = 9.5.
        Assert.Equal(new Vec3(0f, 0f, -1f), hit.Normal);
        Assert.Equal(9.5f, hit.Point.Z, 4);
        Assert.Equal(9.5f, hit.Distance, 4);
        Assert.Same(hit.Object.GetComponent<BoxCollider>(), hit.Collider);
    }

    [Fact]
    public void Layer_mask_without_the_near_box_layer_lets_the_ray_through_to_the_far_box()
    {
        using Runtime runtime = RayScene(out _);
        PhysicsWorld world = runtime.Scene.GetSystem<PhysicsWorld>();

        // Clears only bit 5 of the mask, so the near box drops out while the far one, on layer 0,
        // still counts.
        Assert.True(world.RayCast(Vec3.Zero, Vec3.UnitZ, out RayHit hit, layerMask: ~(1 << 5)));

        Assert.Equal("Far", hit.Object.Name);
        Assert.Equal(19.5f, hit.Distance, 4);
    }

    [Fact]
    public void Aim_mask_skips_the_ignore_ray_layer()
    {
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Screen", new Vec3(0f, 0f, 5f), Vec3.One, layer: AimIgnoredLayer);
            PhysicsScenes.StaticBox(scene, "Target", new Vec3(0f, 0f, 8f), Vec3.One);
        });

        // The returned bool is not checked, as the name below already shows whether the screen was
        // passed and the target hit.
        runtime.Scene.GetSystem<PhysicsWorld>().RayCast(Vec3.Zero, Vec3.UnitZ, out RayHit hit, layerMask: ~(1 << AimIgnoredLayer));

        Assert.Equal("Target", hit.Object.Name);
    }

    [Fact]
    public void Bounded_ray_shorter_than_the_nearest_box_hits_nothing()
    {
        using Runtime runtime = RayScene(out _);

        // The near face is at 9.5: a reach of 9 stops short of it and 9.6 just gets there. The
        // trigger at z = 3 lies within both, so the first result also shows that it is skipped.
        Assert.False(runtime.Scene.GetSystem<PhysicsWorld>().RayCast(Vec3.Zero, Vec3.UnitZ, out _, maxDistance: 9f));
        Assert.True(runtime.Scene.GetSystem<PhysicsWorld>().RayCast(Vec3.Zero, Vec3.UnitZ, out _, maxDistance: 9.6f));
    }

    [Fact]
    public void Triggers_are_skipped_unless_the_engine_setting_says_rays_hit_them()
    {
        using Runtime runtime = RayScene(out SceneObject trigger);
        PhysicsWorld world = runtime.Scene.GetSystem<PhysicsWorld>();
        Assert.False(PhysicsWorld.QueriesHitTriggers);

        world.RayCast(Vec3.Zero, Vec3.UnitZ, out RayHit byDefault);
        // Changes the setting for the whole process, not just this world, hence the finally block
        // that restores it even when the assertion fails.
        PhysicsWorld.QueriesHitTriggers = true;
        try
        {
            world.RayCast(Vec3.Zero, Vec3.UnitZ, out RayHit withTriggers);
            Assert.Same(trigger, withTriggers.Object);
        }
        finally
        {
            PhysicsWorld.QueriesHitTriggers = false;
        }

        Assert.Equal("Near", byDefault.Object.Name);
    }

    [Fact]
    public void Disabled_collider_is_not_hit()
    {
        using Runtime runtime = RayScene(out _);
        // No frame is run before the cast, so switching the collider off has to take effect for
        // the very next query.
        runtime.Scene.FindObject("Near")!.GetComponent<BoxCollider>()!.Enabled = false;

        runtime.Scene.GetSystem<PhysicsWorld>().RayCast(Vec3.Zero, Vec3.UnitZ, out RayHit hit);

        Assert.Equal("Far", hit.Object.Name);
    }

    [Fact]
    public void Static_box_resized_while_live_is_hit_at_its_new_size_and_leaves_cleanly()
    {
        Runtime runtime = PhysicsScenes.Start(_ => { });
        SceneObject box = runtime.Scene.CreateObject("Grown");
        box.Transform.Position = new Vec3(0f, 0f, 10f);
        // The collider is added to a running scene first and resized afterwards. A depth of 4 puts
        // the near face at 10 - 2 = 8, where a box 1 deep would give 9.5.
        box.AddComponent<BoxCollider>().Size = new Vec3(1f, 1f, 4f);

        Assert.True(runtime.Scene.GetSystem<PhysicsWorld>().RayCast(Vec3.Zero, Vec3.UnitZ, out RayHit hit));
        Assert.Equal(8f, hit.Point.Z, 4);
        // Called as the last step of the test, so an exception while the resized box is taken out
        // fails it.
        runtime.Dispose();
    }

    private static Runtime RayScene(out SceneObject trigger)
    {
        // A lambda cannot capture an out parameter, so the trigger goes through a local. The
        // caller owns the returned runtime and disposes it.
        SceneObject made = null!;
        Runtime runtime = PhysicsScenes.Start(scene =>
        {
            made = PhysicsScenes.StaticBox(scene, "Coin", new Vec3(0f, 0f, 3f), Vec3.One);
            made.GetComponent<BoxCollider>()!.IsTrigger = true;
            PhysicsScenes.StaticBox(scene, "Near", new Vec3(0f, 0f, 10f), Vec3.One, layer: 5);
            PhysicsScenes.StaticBox(scene, "Far", new Vec3(0f, 0f, 20f), Vec3.One);
        });
        trigger = made;
        return runtime;
    }
}
