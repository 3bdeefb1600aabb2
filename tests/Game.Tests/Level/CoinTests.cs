/*
 * Places coins from the level templates and checks who can collect them and what the finish does
 * to them. The character starts at Far, out of reach, and a test moves it onto a coin or the
 * finish target, so the contact happens at a known moment. Pickups are counted through the static
 * Coin.GetCoin event, which EventCount listens to until it is disposed.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;
using Hookline.Engine.Effects;
using Hookline.Game.Level;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Level;

/// <summary>Coins of the shipped templates picked up by the character, and hidden at the finish.</summary>
public sealed class CoinTests
{
    private static readonly Vec3 Far = new(0f, 0f, -30f);

    /// <summary>
    /// A coin worth 0 must still raise the event and disappear, so listeners have to accept a zero
    /// amount.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void CharacterTouchingACoin_PlaysTheEffect_ReportsItsValue_AndTakesItAway(int amount)
    {
        SceneObject coin = null!;
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            coin = LevelContent.Place(s, "level/coin", new Vec3(0f, 1f, 0f));
            coin.GetComponent<Coin>()!._coinAmount = amount;
        });
        using var coins = EventCount.Of<int>(h => Coin.GetCoin += h, h => Coin.GetCoin -= h, v => v);
        scene.Frames(3);
        // The frames before the move show that a coin out of reach reports nothing by itself.
        Assert.Equal(0, coins.Count);

        scene.Character.Transform.Position = Vec3.Zero;
        // The contact is found by a later frame, not by the move itself, so wait for the event,
        // but for 10 frames at most.
        scene.FramesUntil(() => coins.Count > 0, 10);
        scene.Frame();

        Assert.Equal([amount], coins.Values);
        Assert.True(coin.IsDestroyed);
        SceneObject effect = Assert.Single(LevelContent.All<ParticleEffect>(scene.Scene)).Object;
        Assert.True(VecMath.Equal(new Vec3(0f, 1f, 0f), effect.Transform.Position));
        Assert.True(VecMath.Equal(new Vec3(0f, 1f, 0f), effect.Transform.EulerAngles));
    }

    [Fact]
    public void TwoCoinsTouchedInOneStep_EachReportOnce()
    {
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            // The two coins sit 0.4 apart in height and in depth, close enough for the character
            // at the origin to touch both at once. Their amount is left as the template has it,
            // hence [1, 1].
            LevelContent.Place(s, "level/coin", new Vec3(0f, 0.8f, 0.2f));
            LevelContent.Place(s, "level/coin", new Vec3(0f, 1.2f, -0.2f));
        });
        using var coins = EventCount.Of<int>(h => Coin.GetCoin += h, h => Coin.GetCoin -= h, v => v);
        scene.Frame();

        scene.Character.Transform.Position = Vec3.Zero;
        scene.Frames(5);

        Assert.Equal([1, 1], coins.Values);
    }

    [Fact]
    public void SomethingElseTouchingACoin_LeavesItWhereItIs()
    {
        SceneObject coin = null!;
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            coin = LevelContent.Place(s, "level/coin", new Vec3(0f, 1f, 0f));
            // Overlaps the coin from the start, so only what the body is, not a lack of contact,
            // can keep the coin in place.
            LevelContent.Ball(s, "Hook", "Hook", new Vec3(0f, 1f, 0f));
        });
        using var coins = EventCount.Of<int>(h => Coin.GetCoin += h, h => Coin.GetCoin -= h, v => v);

        scene.Frames(5);

        Assert.Equal(0, coins.Count);
        Assert.False(coin.IsDestroyed);
    }

    [Fact]
    public void Finish_HidesEveryCoinGroup_WithTheCoinsNotCollected()
    {
        SceneObject row = null!, group = null!;
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            row = LevelContent.Place(s, "level/coin-row", new Vec3(10f, 1f, 0f));
            group = LevelContent.Place(s, "level/coin-group", new Vec3(-10f, 1f, 0f));
            LevelContent.Place(s, "level/finish-set", new Vec3(0f, 0f, 40f));
        });
        scene.Frame();
        Assert.True(row.Find("Coin 3")!.ActiveInHierarchy);

        SceneObject target = scene.Scene.FindObject("Target 2")!;
        // Sets the character one unit below the target's centre and half a unit short of it, so
        // that its body touches the target and triggers the finish.
        scene.Character.Transform.Position = target.Transform.Position + new Vec3(0f, -1f, -0.5f);
        scene.Frames(3);

        Assert.False(row.ActiveSelf);
        Assert.False(group.ActiveSelf);
        // The coin is still found under its row, so it was not destroyed; it is inactive because
        // its group was switched off.
        Assert.False(row.Find("Coin 3")!.ActiveInHierarchy);
    }
}
