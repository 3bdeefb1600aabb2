/*
 * Checks the draw list that renderers enter and leave as they are enabled, disabled, reloaded or
 * switched between static and moving, along with the chunks that group static meshes by depth.
 * Most tests start a scene and read the list from the runtime's systems, often without running a
 * frame, because membership has to be right as soon as a property changes. Version numbers on the
 * list and on its chunks are the signal that static geometry must be rebuilt, so the tests compare
 * them before and after a change. The remaining checks cover line points and the world bounds of
 * meshes.
 */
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
        // A moving mesh is not part of the static geometry, so resizing it must leave the version
        // alone; the same change to the static ground must raise it.
        Assert.Equal(version, list.StaticVersion);
        ground.Size = new Vec3(2f);
        Assert.True(list.StaticVersion > version);

        version = list.StaticVersion;
        // Switching off the object and switching off the component both have to take a renderer
        // out of its list, with no frame run in between.
        ground.Object.SetActive(false);
        line.Enabled = false;
        Assert.Empty(list.StaticMeshes);
        Assert.Empty(list.Lines);
        Assert.True(list.StaticVersion > version);

        runner.Static = true;
        // Changing the flag on a live renderer must move it across, or it would be listed in both
        // places or in neither.
        Assert.Empty(list.Meshes);
        Assert.Equal([runner], list.StaticMeshes);
    }

    [Fact]
    public void A_reload_takes_the_old_level_out_of_every_chunk_and_lists_only_the_new_one()
    {
        // Filled by the build callback, which runs again on the reload. The old renderers are
        // therefore copied to first and this list is cleared before LoadScene.
        var built = new List<MeshRenderer>();
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            for (int i = 0; i < 40; i++)
            {
                SceneObject piece = scene.CreateObject($"Piece {i}");
                piece.Transform.Position = new Vec3(0f, 0f, i * 3f);
                MeshRenderer mesh = piece.AddComponent<MeshRenderer>();
                // Of the 40 pieces, the 10 whose index divides by 4 are moving and the other 30
                // are static.
                mesh.Static = i % 4 != 0;
                built.Add(mesh);
            }
        });
        List<MeshRenderer> first = [.. built];
        built.Clear();

        runtime.LoadScene(0);
        runtime.RunFrame(1f / 60f);

        DrawList list = runtime.Scene.GetSystem<DrawList>();
        // An old renderer that kept its chunk would leave the destroyed level reachable from the
        // new draw list's side.
        Assert.All(first, mesh => Assert.Null(mesh.Chunk));
        Assert.Equal(30, list.StaticMeshes.Count);
        Assert.Equal(10, list.Meshes.Count);
        Assert.All(list.StaticMeshes, mesh => Assert.Contains(mesh, built));
        Assert.All(list.Meshes, mesh => Assert.Contains(mesh, built));
        int chunked = 0;
        foreach (StaticChunk chunk in list.StaticChunks)
        {
            chunked += chunk.Renderers.Count;
        }

        // Counts renderers through the chunks as well, since a leftover or doubled entry there
        // would not show in StaticMeshes.
        Assert.Equal(30, chunked);

        // In play, a piece that goes still leaves its chunk at once.
        runtime.Scene.DestroyNow(built[1].Object);
        // Index 1 is one of the static pieces, so the count falls from 30 to 29 without another
        // frame.
        Assert.Equal(29, list.StaticMeshes.Count);
    }

    [Fact]
    public void Line_point_count_grows_with_points_at_the_origin_and_shrinks_from_the_end()
    {
        LineRenderer line = new SceneObject("Rope").AddComponent<LineRenderer>();
        line.PointCount = 3;
        line.SetPoint(2, new Vec3(1f, 2f, 3f));
        line.PointCount = 5;
        Assert.Equal(new Vec3(1f, 2f, 3f), line.GetPoint(2));
        // Growing keeps the points already set and puts the new ones at the origin.
        Assert.Equal(Vec3.Zero, line.GetPoint(4));
        line.PointCount = 2;
        Assert.Equal(2, line.PointCount);
        // After shrinking to 2 the valid indices are 0 and 1, so index 2 is refused although it
        // was set earlier.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPoint(2, Vec3.One));
    }

    [Fact]
    public void Static_pieces_fall_into_chunks_along_z_and_a_change_moves_only_its_own_chunk_on()
    {
        var pieces = new MeshRenderer[4];
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            float[] depths = [1f, 5f, 40f, -3f];
            for (int i = 0; i < pieces.Length; i++)
            {
                SceneObject piece = scene.CreateObject($"Piece {i}");
                piece.Transform.Position = new Vec3(0f, 0f, depths[i]);
                pieces[i] = piece.AddComponent<MeshRenderer>();
                pieces[i].Static = true;
                pieces[i].Size = new Vec3(2f, 1f, 4f);
            }
        });
        DrawList list = runtime.Scene.GetSystem<DrawList>();
        StaticChunk near = pieces[0].Chunk!;
        StaticChunk far = pieces[2].Chunk!;
        Assert.Same(near, pieces[1].Chunk);
        Assert.NotSame(near, far);
        // Centres at z = 1 and 5 share a chunk while -3 falls in another, though piece 0 itself
        // reaches back to -1: the centre decides, not the extent.
        Assert.NotSame(near, pieces[3].Chunk);
        Assert.Equal(3, list.StaticChunks.Count);
        Assert.Equal(new Vec3(-1f, -0.5f, -1f), near.Bounds.Min);
        // Pieces are 4 deep, so the pair covers 1 - 2 = -1 to 5 + 2 = 7.
        Assert.Equal(new Vec3(1f, 0.5f, 7f), near.Bounds.Max);

        int nearVersion = near.Version;
        int farVersion = far.Version;
        pieces[1].Object.SetActive(false);
        Assert.Equal([pieces[0]], near.Renderers);
        Assert.True(near.Version > nearVersion);
        Assert.Equal(farVersion, far.Version);
        // With piece 1 gone the bounds must shrink to piece 0 alone, 1 + 2 = 3.
        Assert.Equal(3f, near.Bounds.Max.Z);

        // A piece that grows past its slice stays where its centre is; one moved by a change of size is re-sorted.
        nearVersion = near.Version;
        pieces[2].Size = new Vec3(2f, 1f, 8f);
        Assert.Equal(nearVersion, near.Version);
        Assert.True(far.Version > farVersion);
        // Depth 8 around the centre at 40 reaches 44.
        Assert.Equal(44f, far.Bounds.Max.Z);

        pieces[1].Object.SetActive(true);
        Assert.Same(near, pieces[1].Chunk);
        Assert.Equal(3, list.StaticChunks.Count);
        long before = 0;

        // Once the lists have grown, switching a piece off and on again, a frame apart, allocates nothing.
        for (int i = 0; i < 13; i++)
        {
            // The first three rounds let the lists grow to their working size; the ten that follow
            // are measured. The counter covers this thread, so anything added to the loop that
            // allocates will fail the test.
            if (i == 3)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
            }

            pieces[1].Object.SetActive(false);
            runtime.RunFrame(1f / 60f);
            pieces[1].Object.SetActive(true);
            runtime.RunFrame(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void World_bounds_follow_rotation_scale_and_the_capsule_s_own_size()
    {
        MeshRenderer box = null!, capsule = null!;
        using Runtime runtime = PresentationScene.Start(scene =>
        {
            SceneObject turned = scene.CreateObject("Turned");
            turned.Transform.Position = new Vec3(10f, 0f, 0f);
            turned.Transform.Rotation = Core.Math.Euler.ToRotation(new Vec3(0f, 90f, 0f));
            box = turned.AddComponent<MeshRenderer>();
            box.Size = new Vec3(4f, 1f, 2f);
            SceneObject tall = scene.CreateObject("Tall");
            tall.Transform.LocalScale = new Vec3(2f);
            capsule = tall.AddComponent<MeshRenderer>();
            capsule.Shape = MeshShape.Capsule;
            capsule.Size = new Vec3(0.5f, 2f, 0.5f);
        });

        // A quarter turn about y swaps the 4 wide and 2 deep sides, so x runs 10 ± 1 and z runs ±
        // 2.
        AssertNear(new Vec3(9f, -0.5f, -2f), box.WorldBounds.Min);
        AssertNear(new Vec3(11f, 0.5f, 2f), box.WorldBounds.Max);
        // Half of the size, (0.25, 1, 0.25), times the scale of 2.
        AssertNear(new Vec3(0.5f, 2f, 0.5f), capsule.WorldBounds.Max);
    }

    /// <summary>
    /// The limit is on the squared distance, so 1e-8 allows an error of 1e-4, enough for rounding
    /// in the rotation.
    /// </summary>
    private static void AssertNear(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.DistanceSquared(expected, actual) < 1e-8f, $"expected {expected}, got {actual}");
}
