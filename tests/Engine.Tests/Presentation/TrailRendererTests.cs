/*
 * Checks how a trail records its object's path: which points it keeps, how they age and when it
 * starts afresh. The tests set the position and then run a frame, since the point is taken while
 * the frame runs. Point 0 is the oldest and the last is the newest.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Effects;

namespace Hookline.Engine.Tests.Presentation;

public sealed class TrailRendererTests
{
    private const float Dt = 0.1f;

    [Fact]
    public void Trail_keeps_only_points_younger_than_its_time_oldest_first_and_fading_with_age()
    {
        TrailRenderer trail = null!;
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            trail = scene.CreateObject("Runner").AddComponent<TrailRenderer>();
            // Lies between two multiples of Dt, so rounding cannot decide whether a point is kept.
            // Ages 0 to 0.4 stay, which makes five points.
            trail.Time = 0.45f;
        });
        for (int i = 1; i <= 10; i++)
        {
            trail.Transform.Position = new Vec3(0f, 0f, i);
            runtime.RunFrame(Dt);
        }

        Assert.Equal(5, trail.PointCount);
        for (int i = 0; i < 5; i++)
        {
            // The last five of the ten positions, z = 6 to 10, oldest first.
            Assert.Equal(6f + i, trail.GetPoint(i).Z);
            Assert.Equal((4 - i) * Dt, trail.GetAge(i), 4);
        }

        Assert.True(trail.GetLifeFraction(0) > trail.GetLifeFraction(4));
        // The life fraction is 0 for a point just recorded and grows as it ages.
        Assert.Equal(0f, trail.GetLifeFraction(4), 5);
    }

    [Fact]
    public void Trail_of_a_still_object_records_one_point_and_empties_once_it_ages_out()
    {
        TrailRenderer trail = null!;
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            trail = scene.CreateObject("Runner").AddComponent<TrailRenderer>();
            trail.Time = 0.45f;
            trail.MinDistance = 0.5f;
        });
        runtime.RunFrame(Dt);
        // Less than MinDistance from the recorded point, so no second point is added.
        trail.Transform.Position = new Vec3(0.2f, 0f, 0f);
        runtime.RunFrames(3, Dt);
        Assert.Equal(1, trail.PointCount);
        runtime.RunFrames(2, Dt);
        // The first point reaches 0.5 s here and is dropped. With none left to measure from, a new
        // one is taken at x = 0.2 with age 0, so the count is 1 again.
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(0.2f, trail.GetPoint(0).X, 5);
        Assert.Equal(0f, trail.GetAge(0), 5);
    }

    [Fact]
    public void Disabled_trail_is_not_drawn_and_starts_a_fresh_path_when_enabled_again()
    {
        TrailRenderer trail = null!;
        using Runtime runtime = PresentationScene.Start(scene => trail = scene.CreateObject("Runner").AddComponent<TrailRenderer>());
        for (int i = 0; i < 3; i++)
        {
            trail.Transform.Position = new Vec3(i, 0f, 0f);
            runtime.RunFrame(Dt);
        }

        DrawList list = runtime.Scene.GetSystem<DrawList>();
        Assert.Contains(trail, list.Trails);
        trail.Enabled = false;
        Assert.DoesNotContain(trail, list.Trails);
        trail.Transform.Position = new Vec3(50f, 0f, 0f);
        // Moved while disabled: keeping the old points would draw a streak from x = 2 to 50, so
        // one frame later the new point must stand alone.
        trail.Enabled = true;
        runtime.RunFrame(Dt);
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(50f, trail.GetPoint(0).X);
    }
}
