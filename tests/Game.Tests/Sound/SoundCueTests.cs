/*
 * Tests SoundCue without a SoundListener, so whatever reaches the sink comes from the cues alone.
 * One test spawns copies of a template that carries a cue; the others let a cue watch a
 * LineRenderer that is toggled or destroyed, running frames after each change so that the cue can
 * notice it.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Game.Sound;

namespace Hookline.Game.Tests.Sound;

/// <summary>Cues for moments no channel reports: a bullet's spawn, an enemy's laser coming on, its behaviour stopped by a fall.</summary>
public sealed class SoundCueTests
{
    [Fact]
    public void CueOnATemplate_PlaysWhenACopyIsSpawned()
    {
        Template bullet = Template.Build("bullet", root => root.AddComponent<SoundCue>().Effect = GameSound.BulletFired);
        using var s = new SoundScene(withListener: false);
        s.Frame();
        Assert.Empty(s.Sink.Played);

        s.Runtime.Scene.Spawn(bullet, Vec3.Zero, Quaternion.Identity);
        s.Runtime.Scene.Spawn(bullet, Vec3.Zero, Quaternion.Identity);

        // No frame runs after the spawns, so each cue has to play during Spawn itself, and two
        // equal cues in one frame are both heard.
        Assert.Equal(["bullet-fired", "bullet-fired"], s.Sink.Names());
    }

    [Theory]
    [InlineData(CueMoment.WatchedOn)]
    [InlineData(CueMoment.WatchedOff)]
    public void WatchingCue_PlaysEachTimeItsComponentSwitchesThatWay_NotTheOtherWayNorForHowItStarted(CueMoment when)
    {
        bool cuedState = when == CueMoment.WatchedOn;
        LineRenderer laser = null!;
        using var s = new SoundScene(scene =>
        {
            SceneObject enemy = scene.CreateObject("Enemy");
            laser = enemy.AddComponent<LineRenderer>();
            // Starts in the state opposite to the cued one, so the first toggle is the one that
            // must sound.
            laser.Enabled = !cuedState;
            SoundCue cue = enemy.AddComponent<SoundCue>();
            cue.Effect = GameSound.LaserLockOn;
            cue.When = when;
            cue.Watch = laser;
        }, withListener: false);
        s.Frames(3);
        int[] heard = new int[4];

        for (int i = 0; i < heard.Length; i++)
        {
            laser.Enabled = !laser.Enabled;
            s.Frames(2);
            heard[i] = s.Sink.Played.Count;
        }

        // For WatchedOn the laser goes on, off, on, off, and the count rises at the first and
        // third toggle; WatchedOff mirrors this. A sound for the starting state would make the
        // first number 2.
        Assert.Equal([1, 1, 2, 2], heard);
        Assert.Equal("laser-lock-on", s.Sink.Played[0].Name);
    }

    [Fact]
    public void CueWatchingAComponentThatIsDestroyed_StaysQuiet()
    {
        SceneObject model = null!;
        using var s = new SoundScene(scene =>
        {
            SceneObject enemy = scene.CreateObject("Enemy");
            model = scene.CreateObject("Model", enemy);
            SoundCue cue = enemy.AddComponent<SoundCue>();
            cue.Effect = GameSound.EnemyKnockedDown;
            cue.When = CueMoment.WatchedOff;
            cue.Watch = model.AddComponent<LineRenderer>();
        }, withListener: false);
        s.Frames(2);

        // The model is a child, so the cue on its parent lives on with a destroyed component in
        // Watch. That must not pass for a switch to off.
        s.Runtime.Scene.Destroy(model);
        s.Frames(3);

        Assert.Empty(s.Sink.Played);
    }
}
