/*
 * Teleports the character around a placed shooter and compares the clip names a RecordingSink
 * gathers. The sound player is swapped in after the scene is built, and every move is followed by
 * frames in which the enemy and its cues can react.
 */
using Hookline.Engine.Audio;
using Hookline.Engine.Core;
using Hookline.Game.Enemies;
using Hookline.Game.Sound;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Sound;

/// <summary>The shipped shooter, with its template's sound cues, noticing the character and being run into.</summary>
public sealed class EnemyCueTests
{
    private static readonly Vec3 Far = new(0f, 0f, -60f);
    private static readonly Vec3 InZone = new(0f, 0f, -8f);

    [Fact]
    public void Shooter_LocksOnWhenItNoticesTheCharacter_AndIsHeardFallingWhenTheCharacterRunsIntoIt()
    {
        SceneObject shooter = null!;
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            s.CreateObject("Sound").AddComponent<SoundListener>();
            shooter = LevelContent.Place(s, "level/shooter", Vec3.Zero);
        });
        var sink = new RecordingSink();
        scene.Runtime.Audio = new SoundPlayer(AttemptScene.Bank, sink);
        scene.Frames(3);

        scene.Character.Transform.Position = InZone;
        scene.Frames(4);
        Assert.Equal(["laser-lock-on"], sink.Names());
        Assert.Equal(0.5f, sink.Played[0].Pitch);

        scene.Character.Transform.Position = new Vec3(0f, 0f, -0.5f);
        // Waits, for up to 60 frames, until the collision has switched the behaviour off; the
        // extra frames leave time for the cue that follows.
        scene.FramesUntil(() => !shooter.GetComponent<EnemyBehaviour>()!.Enabled, 60);
        scene.Frames(3);

        // The sink is never cleared, so this also proves that the lock-on did not sound twice.
        Assert.Equal(["laser-lock-on", "obstacle-hit", "defeat-sting", "enemy-knocked-down"], sink.Names());
    }
}
