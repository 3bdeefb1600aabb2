using Hookline.Engine.Core;
using Hookline.Engine.Effects;

namespace Hookline.Engine.Tests.Presentation;

public sealed class DrawListTests
{
    [Fact]
    public void Static_and_moving_renderers_are_listed_apart_and_static_changes_ask_for_a_rebuild()
    {
        MeshRenderer ground = null!, runner = null!;
        LineRenderer line = null!;
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            ground = scene.CreateObject("Ground").AddComponent<MeshRenderer>();
            ground.Static = true;
            runner = scene.CreateObject("Runner").AddComponent<MeshRenderer>();
            runner.Shape = MeshShape.Capsule;
            line = scene.CreateObject("Aim").AddComponent<LineRenderer>();
        });
        DrawList list = runtime.Scene.GetSystem<DrawList>();
        Assert.Equal([ground], list.StaticMeshes);
        Assert.Equal([runner], list.Meshes);
        Assert.Equal([line], list.Lines);

        int version = list.StaticVersion;
        runner.Size = new Vec3(2f);
        Assert.Equal(version, list.StaticVersion);
        ground.Size = new Vec3(2f);
        Assert.True(list.StaticVersion > version);

        version = list.StaticVersion;
        ground.Object.SetActive(false);
        line.Enabled = false;
        Assert.Empty(list.StaticMeshes);
        Assert.Empty(list.Lines);
        Assert.True(list.StaticVersion > version);

        runner.Static = true;
        Assert.Empty(list.Meshes);
        Assert.Equal([runner], list.StaticMeshes);
    }

    [Fact]
    public void Line_point_count_grows_with_points_at_the_origin_and_shrinks_from_the_end()
    {
        LineRenderer line = new SceneObject("Rope").AddComponent<LineRenderer>();
        line.PointCount = 3;
        line.SetPoint(2, new Vec3(1f, 2f, 3f));
        line.PointCount = 5;
        Assert.Equal(new Vec3(1f, 2f, 3f), line.GetPoint(2));
        Assert.Equal(Vec3.Zero, line.GetPoint(4));
        line.PointCount = 2;
        Assert.Equal(2, line.PointCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPoint(2, Vec3.One));
    }
}
