/*
 * Checks what the finish targets do when a final hook, the character or another body touches them.
 * The hook stores the target's multiplier in the runtime settings, the character raises
 * FinishCollision, and a touch turns off the Animator on the parent, which stops the swing. The
 * tests use that Animator, or the stored multiplier when there is none, as the signal that a
 * strike has landed. Two helpers at the end set up the hook's flight and the character's contact.
 */
using Hookline.Engine.Animation;
using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Flow;
using Hookline.Game.Level;
using Hookline.Game.Rope;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Level;

/// <summary>The shipped finish set: the final hook records a multiplier, the character wins, anything stops the swing.</summary>
public sealed class TargetTests
{
    private static readonly Vec3 Far = new(0f, 0f, -30f);

    [Fact]
    public void FinalHookOnOneTarget_ThenCharacterOnAnother_StoresTheHookedMultiplier_AndFinishesOnce()
    {
        SceneObject set = null!;
        using var scene = new PlayerScene(Far, (s, _) => set = LevelContent.Place(s, "level/finish-set", Vec3.Zero));
        using var finish = EventCount.Of(h => Target.FinishCollision += h, h => Target.FinishCollision -= h);
        Animator swing = set.Find("Targets")!.GetComponent<Animator>()!;
        // A frame runs before the throw so that the set and the character are live when the hook
        // appears.
        scene.Frame();

        ThrowFinalHookAt(scene, set.Find("Targets/Target 2")!);
        scene.FramesUntil(() => !swing.Enabled, 60);

        Assert.False(swing.Enabled);
        // The hook's strike stops the swing and stores the multiplier, but finishing is left to
        // the character.
        Assert.Equal(0, finish.Count);
        Assert.Equal(2f, scene.Runtime.Settings.GetFloat(KEYS.MULT));
        Assert.Equal(2f, scene.Runtime.Settings.GetFloat(KEYS.STRING_MULT));
        Assert.Contains("2 : Target 2", scene.LogLines);

        StandInFrontOf(scene, set.Find("Targets/Target 5")!);
        scene.Frames(3);

        Assert.Equal(1, finish.Count);
        // The character stands on Target 5, yet the value stays at 2 from the hooked Target 2: its
        // touch must not overwrite the multiplier.
        Assert.Equal(2f, scene.Runtime.Settings.GetFloat(KEYS.MULT));
    }

    [Fact]
    public void CharacterOnATargetNeverHooked_Finishes_AndTheMultiplierStaysZero()
    {
        SceneObject set = null!;
        using var scene = new PlayerScene(Far, (s, _) => set = LevelContent.Place(s, "level/finish-set", Vec3.Zero));
        using var finish = EventCount.Of(h => Target.FinishCollision += h, h => Target.FinishCollision -= h);
        scene.Frame();

        StandInFrontOf(scene, set.Find("Targets/Target 3")!);
        scene.Frames(3);

        Assert.Equal(1, finish.Count);
        // The character finishes without a hook, and its touch must not write Target 3's own
        // multiplier.
        Assert.Equal(0f, scene.Runtime.Settings.GetFloat(KEYS.MULT));
    }

    [Fact]
    public void AnythingElseTouchingATarget_StopsTheSwing_WithoutFinishing()
    {
        SceneObject set = null!;
        RigidBody ball = null!;
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            set = LevelContent.Place(s, "level/finish-set", Vec3.Zero);
            // The ball waits 1.5 units before the targets' plane and is given no speed yet.
            ball = LevelContent.Ball(s, "Pebble", SceneObject.Untagged, new Vec3(-1.1f, 3f, -1.5f));
        });
        using var finish = EventCount.Of(h => Target.FinishCollision += h, h => Target.FinishCollision -= h);
        Animator swing = set.Find("Targets")!.GetComponent<Animator>()!;
        scene.Frames(2);
        // The swing must still be running here, otherwise its stopping could not be put down to
        // the ball.
        Assert.True(swing.Enabled);

        ball.Velocity = new Vec3(0f, 0f, 10f);
        scene.FramesUntil(() => !swing.Enabled, 60);

        Assert.Equal(0, finish.Count);
        Assert.Equal(0f, scene.Runtime.Settings.GetFloat(KEYS.MULT));
    }

    [Fact]
    public void TargetWithoutAParentAnimator_StillRecordsAndFinishes_WithOneLogLine()
    {
        using var scene = new PlayerScene(Far, (s, _) =>
        {
            // The target is built by hand with no parent, so there is no Animator to find when it
            // is struck.
            SceneObject lone = s.CreateObject("Lone Target");
            lone.Transform.Position = new Vec3(0f, 1f, 0f);
            lone.AddComponent<BoxCollider>().Size = new Vec3(2f, 2f, 0.4f);
            Target target = lone.AddComponent<Target>();
            target.multiplerAmount = 3f;
            target.textMultipler = 3f;
        });
        using var finish = EventCount.Of(h => Target.FinishCollision += h, h => Target.FinishCollision -= h);
        scene.Frame();
        // The object was created inside the setup callback, so it is fetched again by name.
        SceneObject lone = scene.Scene.FindObject("Lone Target")!;

        ThrowFinalHookAt(scene, lone);
        // With no Animator to watch, the wait ends once the multiplier leaves zero. This also
        // makes sure the hook has struck before the character steps in.
        scene.FramesUntil(() => scene.Runtime.Settings.GetFloat(KEYS.MULT) != 0f, 60);
        StandInFrontOf(scene, lone);
        scene.Frames(3);

        Assert.Equal(3f, scene.Runtime.Settings.GetFloat(KEYS.MULT));
        Assert.Equal(1, finish.Count);
        // Both the hook and the character touch the target, yet the missing Animator may be logged
        // just once.
        Assert.Single(scene.LogLines, line => line.Contains("no animator", StringComparison.Ordinal));
    }

    /// <summary>A final hook from the shipped template, fired at the target's face from just in front of it.</summary>
    private static void ThrowFinalHookAt(PlayerScene scene, SceneObject target)
    {
        // The hook starts 1.2 units before the target's centre and flies along +z at 15, a quarter
        // unit per sixtieth of a second, so it arrives within about five frames, well inside the
        // callers' limit of 60.
        SceneObject hook = LevelContent.Place(scene.Scene, "hooks/hook-final", target.Transform.Position + new Vec3(0f, 0f, -1.2f));
        Assert.NotNull(hook.GetComponent<HookFinal>());
        RigidBody body = hook.GetComponent<RigidBody>()!;
        // Without gravity the hook keeps the height of the target's centre and cannot drop onto a
        // neighbour.
        body.UseGravity = false;
        body.Velocity = new Vec3(0f, 0f, 15f);
    }

    /// <summary>
    /// The character's position is at its feet, so lowering it by 1 brings the body level with the
    /// target's centre, while −0.5 in z puts it against the near face.
    /// </summary>
    private static void StandInFrontOf(PlayerScene scene, SceneObject target) =>
        scene.Character.Transform.Position = target.Transform.Position + new Vec3(0f, -1f, -0.5f);
}
