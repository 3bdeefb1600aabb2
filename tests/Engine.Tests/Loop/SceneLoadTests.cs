/*
 * Checks what a scene load replaces and what lives on. Runtime.LoadScene only requests the load;
 * it is carried out at the end of the next frame, when the build callback given to TestWorld.Start
 * runs again for a new Scene. The callbacks must therefore cope with being called twice, by
 * counting builds or by keeping only the first object.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Tests.Support;

namespace Hookline.Engine.Tests.Loop;

public sealed class SceneLoadTests
{
    [Fact]
    public void Reload_DestroysAllButKeptObjects_AndTheKeptOneKeepsItsState()
    {
        var journal = new List<string>();
        int builds = 0;
        using var world = TestWorld.Start(scene =>
        {
            builds++;
            Recorder level = scene.CreateObject("level").AddComponent<Recorder>();
            level.Journal = journal;
            level.Label = $"level{builds}";
            // The keeper is made in the first build only. Made again on reload, it would stand
            // beside the kept one and spoil the check of the roots.
            if (builds == 1)
            {
                Recorder keeper = scene.CreateObject("keeper").AddComponent<Recorder>();
                keeper.Journal = journal;
                keeper.Label = "keeper";
                keeper.Object.KeepAcrossLoads();
            }
        });
        // Gives the keeper a frame count to carry over, so that a fresh copy could be told from
        // the kept object.
        world.Frames(5);
        Recorder keeper = world.Scene.FindObject("keeper")!.GetComponent<Recorder>()!;
        int framesBefore = keeper.Frames;
        journal.Clear();

        world.Runtime.LoadScene(0);
        Assert.Equal("level", world.Scene.Roots[0].Name);
        world.Frames(1);

        Assert.Equal(2, builds);
        Assert.Contains("level1:destroy", journal);
        Assert.DoesNotContain("keeper:destroy", journal);
        Assert.DoesNotContain("keeper:create", journal);
        // The keeper runs once in the frame that ends with the load: the load neither skips that
        // frame nor runs it again in the new scene.
        Assert.Equal(framesBefore + 1, keeper.Frames);
        Assert.Same(world.Scene, keeper.Object.Scene);
        // The new scene's own objects come first and the kept ones are added after them, the
        // reverse of a plain carry-over.
        Assert.Equal(["level", "keeper"], world.Scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Load_IsCarriedOutAtTheEndOfTheFrame()
    {
        Recorder? first = null;
        using var world = TestWorld.Start(scene =>
        {
            Recorder recorder = scene.CreateObject("a").AddComponent<Recorder>();
            // The callback runs again on reload, so only the first recorder is kept; the new one
            // would not be destroyed.
            first ??= recorder;
        });
        Scene before = world.Scene;

        world.Runtime.LoadScene(0);
        Assert.Same(before, world.Scene);
        world.Frames(1);

        Assert.NotSame(before, world.Scene);
        Assert.True(first!.IsDestroyed);
    }

    [Fact]
    public void GameTime_IsNotResetByALoad()
    {
        using var world = TestWorld.Start(_ => { });
        // Half a second passes first, so a clock set back by the load would read far less than
        // before after one more frame.
        world.Frames(30);
        float before = world.Runtime.Clock.Time;

        world.Runtime.LoadScene(0);
        world.Frames(1);

        Assert.True(world.Runtime.Clock.Time > before);
    }
}
