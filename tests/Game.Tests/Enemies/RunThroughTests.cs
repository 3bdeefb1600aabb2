/*
 * Plays one uninterrupted run on a 70 unit strip of ground, where the character passes a coin row
 * at z 4 and then comes up to a shooter at z 45. The test moves the aim point before each frame
 * and listens to the static coin and bullet events. The log, the animator state and the clock are
 * checked after the first shot.
 */
using Hookline.Engine.Core;
using Hookline.Game.Enemies;
using Hookline.Game.Flow;
using Hookline.Game.Level;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Enemies;

/// <summary>The character running on its own along a level of shipped pieces, with nothing called by hand.</summary>
public sealed class RunThroughTests
{
    [Fact]
    public void RunningCharacter_CollectsACoinRow_ThenIsNoticedAimedAtAndShotByTheShootClip()
    {
        SceneObject shooter = null!;
        SceneObject aim = null!;
        using var scene = new PlayerScene(new Vec3(0f, 0.015f, 0f), (s, _) =>
        {
            PlayerScene.Ground(s, "Ground 0", new Vec3(0f, -0.5f, 30f), new Vec3(4f, 1f, 70f));
            LevelContent.Place(s, "level/coin-row", new Vec3(0f, 1f, 4f));
            shooter = LevelContent.Place(s, "level/shooter", new Vec3(0f, 0f, 45f));
            aim = s.CreateObject("Aim");
            aim.AddComponent<Aim2>();
        });
        using var coins = EventCount.Of<int>(h => Coin.GetCoin += h, h => Coin.GetCoin -= h, v => v);
        // The count also ends the loop below in the frame of the first shot. If no shot comes, the
        // cap of 900 frames stops the loop and the count check fails.
        using var shots = EventCount.Of(h => EnemyBullet.BulletFail += h, h => EnemyBullet.BulletFail -= h);
        EnemyBehaviour enemy = shooter.GetComponent<EnemyBehaviour>()!;
        scene.Frames(3);
        scene.StartRun();

        // The aim origin rides chest high ahead of the character, as the level keeps it.
        for (int frame = 0; frame < 900 && shots.Count == 0; frame++)
        {
            aim.Transform.Position = scene.Position + new Vec3(0f, 1.1f, 0.9f);
            scene.Frame();
        }

        // One entry for each coin of the row, with the value 1; a coin counted twice would add a
        // sixth entry.
        Assert.Equal([1, 1, 1, 1, 1], coins.Values);
        Assert.Equal(1, shots.Count);
        Assert.Contains("SHOOT", scene.LogLines);
        Assert.Contains("Character", scene.LogLines);
        Assert.Equal(0, enemy._animator!.GetInteger(KEYS.STATE));
        Assert.Equal(1f, GameClock.TimeScale);
    }
}
