/*
 * Places blob shadows above box-shaped grounds and checks the ground point, height, strength and
 * radius they arrive at. Each change to a transform is followed by at least one frame before the
 * values are read, because the shadow casts for its ground as frames run.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Presentation;

public sealed class BlobShadowTests
{
    [Fact]
    public void A_shadow_lies_on_the_ground_below_past_the_object_s_own_collider_and_fades_with_height()
    {
        BlobShadow shadow = null!;
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            SceneObject ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vec3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vec3(10f, 1f, 10f);

            // A figure standing on the ground, with a body collider of its own around its origin.
            SceneObject figure = scene.CreateObject("Figure");
            SceneObject body = scene.CreateObject("Body", figure);
            // The capsule spans y 0 to 1.5 above the figure's origin and sits on a child object,
            // so a cast that did not skip the whole figure's colliders could stop on it instead of
            // on the ground.
            body.Transform.LocalPosition = new Vec3(0f, 0.75f, 0f);
            CapsuleCollider capsule = body.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.5f;
            shadow = figure.AddComponent<BlobShadow>();
            shadow.MaxHeight = 8f;
        });
        runtime.RunFrame(1f / 60f);
        Assert.True(shadow.HasGround);
        Assert.Equal(0f, shadow.GroundPoint.Y, 3);
        Assert.Equal(VecMath.Up, shadow.GroundNormal);
        Assert.Equal(shadow.Opacity, shadow.Strength, 3);

        shadow.Transform.Position = new Vec3(1f, 4f, 2f);
        runtime.RunFrame(1f / 60f);
        Assert.True(Vec3.DistanceSquared(new Vec3(1f, 0f, 2f), shadow.GroundPoint) < 1e-8f, $"ground at {shadow.GroundPoint}");
        // A height of 4 is half of the MaxHeight of 8: the strength is halved and the disc is a
        // quarter wider.
        Assert.Equal(shadow.Opacity * 0.5f, shadow.Strength, 3);
        Assert.Equal(shadow.Radius * 1.25f, shadow.CurrentRadius, 3);

        // Too high, or off the edge: no disc at all.
        shadow.Transform.Position = new Vec3(1f, 9f, 2f);
        runtime.RunFrame(1f / 60f);
        Assert.False(shadow.HasGround);
        Assert.Equal(0f, shadow.Strength);
        // The ground reaches only to x = 5, so nothing lies below x = 7, although a height of 1 is
        // well within range.
        shadow.Transform.Position = new Vec3(7f, 1f, 0f);
        runtime.RunFrame(1f / 60f);
        Assert.False(shadow.HasGround);

        // A shadow that found no ground stays in the draw list; disabling it takes it out at once,
        // with no frame run in between.
        Assert.Equal([shadow], runtime.Scene.GetSystem<DrawList>().Shadows);
        shadow.Enabled = false;
        Assert.Empty(runtime.Scene.GetSystem<DrawList>().Shadows);
    }

    [Fact]
    public void A_still_object_follows_ground_that_moves_under_it_within_its_recast_frames()
    {
        BlobShadow shadow = null!;
        SceneObject ground = null!;
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vec3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vec3(10f, 1f, 10f);
            SceneObject coin = scene.CreateObject("Coin");
            coin.Transform.Position = new Vec3(0f, 1f, 0f);
            shadow = coin.AddComponent<BlobShadow>();
        });
        runtime.RunFrame(1f / 60f);
        Assert.Equal(1f, shadow.Height, 3);

        // A platform rising under a coin that stays put.
        ground.Transform.Position = new Vec3(0f, 0f, 0f);
        // The ground's top is now at 0.5 under a coin at y = 1, so the height becomes 0.5. The
        // coin itself has not moved, so the change may show only once the recast wait is over.
        runtime.RunFrames(BlobShadow.StillRecastFrames + 1, 1f / 60f);
        Assert.Equal(0.5f, shadow.Height, 3);

        // An object that moves casts in the very frame it moved.
        shadow.Transform.Position = new Vec3(0f, 2f, 0f);
        runtime.RunFrame(1f / 60f);
        Assert.Equal(1.5f, shadow.Height, 3);
    }
}
