/*
 * Drives a capsule character over static boxes with a ForwardWriter and checks what its ContactLog
 * recorded. The character is first left to settle, and the writer is added only afterwards, so the
 * contacts with the ground exist before it starts to move. The tests cover crossing gaps between
 * ground pieces, running into a wall, and being moved after a rest with sleeping allowed or not.
 * Normals are compared exactly, positions within small ranges.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Core.Math;

namespace Hookline.Engine.Tests.Physics;

/// <summary>The capsule character moved by position writes, as the player mover moves it.</summary>
public sealed class CharacterContactTests
{
    /// <summary>
    /// Piece i is centred at z = 4.5 · i and reaches 2 units either way: piece 0 covers -2 to 2,
    /// piece 1 covers 2.5 to 6.5, and the last ends at 20.
    /// </summary>
    private const int Pieces = 5;
    private const float PieceLength = 4f;
    private const float Gap = 0.5f;

    [Fact]
    public void Running_across_separate_ground_pieces_reports_one_stable_contact_per_piece_with_exact_up_normals()
    {
        SceneObject character = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            for (int i = 0; i < Pieces; i++)
            {
                float z = i * (PieceLength + Gap);
                // A box 1 high centred at y = -0.5 has its top at y = 0, level for all pieces.
                PhysicsScenes.StaticBox(scene, $"Ground {i}", new Vec3(0f, -0.5f, z), new Vec3(3f, 1f, PieceLength));
            }

            character = PhysicsScenes.Character(scene, new Vec3(0f, 0.005f, -1f));
        });
        PhysicsScenes.RunSteps(runtime, 10);
        character.AddComponent<ForwardWriter>();

        // Far enough to leave the last piece's far end.
        float far = (Pieces * (PieceLength + Gap)) - 1f;
        // Distance ends the run rather than a number of steps, so the test does not depend on the
        // writer's speed.
        while (character.Transform.Position.Z < far)
        {
            runtime.RunFrame(PhysicsScenes.Frame);
        }

        ContactLog log = character.GetComponent<ContactLog>()!;
        for (int i = 0; i < Pieces; i++)
        {
            List<ContactLog.Entry> piece = log.With($"Ground {i}").ToList();
            // A single begin and a single end for each piece rule out contacts that flicker while
            // the capsule slides along.
            Assert.Single(piece, e => e.Kind == ContactLog.Kind.Begin);
            Assert.Single(piece, e => e.Kind == ContactLog.Kind.End);
            Assert.Equal(ContactLog.Kind.Begin, piece[0].Kind);
            Assert.Equal(ContactLog.Kind.End, piece[^1].Kind);
            for (int k = 1; k < piece.Count; k++)
            {
                // One event per step from the begin through to the end: a continue every step while touching.
                Assert.Equal(piece[k - 1].Step + 1, piece[k].Step);
            }

            foreach (ContactLog.Entry e in piece)
            {
                Assert.Equal(VecMath.Up, e.Normal);
                // The angle must come out as exactly 90 as well, so code that compares slope
                // angles sees flat ground as flat.
                Assert.Equal(90f, VecMath.Angle(e.Normal, Vec3.UnitZ));
            }
        }

        Assert.All(log.Entries, e => Assert.InRange(e.Position.Y, 0.95f, 1.05f));
    }

    [Fact]
    public void Running_into_a_wall_reports_an_exact_wall_normal_and_stops_the_character()
    {
        SceneObject character = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Ground", new Vec3(0f, -0.5f, 0f), new Vec3(6f, 1f, 30f));
            PhysicsScenes.StaticBox(scene, "Wall", new Vec3(0f, 2f, 10.5f), new Vec3(6f, 4f, 1f));
            character = PhysicsScenes.Character(scene, new Vec3(0f, 0.005f, 5f));
        });
        PhysicsScenes.RunSteps(runtime, 10);
        character.AddComponent<ForwardWriter>();
        PhysicsScenes.RunSteps(runtime, 100);

        ContactLog log = character.GetComponent<ContactLog>()!;
        List<ContactLog.Entry> wall = log.With("Wall").ToList();
        Assert.Single(wall, e => e.Kind == ContactLog.Kind.Begin);
        Assert.DoesNotContain(wall, e => e.Kind == ContactLog.Kind.End);
        // The normal points from the wall back at the character, against its direction of travel.
        Assert.All(wall, e => Assert.Equal(new Vec3(0f, 0f, -1f), e.Normal));
        Assert.All(log.With("Ground"), e => Assert.Equal(VecMath.Up, e.Normal));

        // After every step the capsule (radius 0.5) is back in front of the wall's face at z = 10.
        Assert.All(wall, e => Assert.InRange(e.Position.Z, 9.3f, 9.5f + PushOutTolerance));
        // With one begin and no end, the other entries are continues. More than 40 entries in 100
        // steps leaves up to 59 steps for the run from z = 5.
        Assert.True(wall.Count > 40, $"the character should stay against the wall, got {wall.Count} wall events");
    }

    /// <summary>
    /// How far past the exact touching position the centre may still be after a step has pushed it
    /// out.
    /// </summary>
    private const float PushOutTolerance = 0.03f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Character_resting_on_the_floor_and_then_moved_by_hand_stays_on_it(bool canSleep)
    {
        SceneObject character = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Ground", new Vec3(0f, -0.5f, 0f), new Vec3(3f, 1f, 20f));
            character = PhysicsScenes.Character(scene, new Vec3(0f, 0.005f, -5f));
            character.GetComponent<Hookline.Engine.Physics.RigidBody>()!.CanSleep = canSleep;
        });
        Hookline.Engine.Physics.RigidBody body = character.GetComponent<Hookline.Engine.Physics.RigidBody>()!;
        // The rest is long enough for a body that may sleep to do so; with CanSleep off the same
        // wait must leave it awake.
        runtime.RunFrames(180);
        Assert.Equal(canSleep, body.IsSleeping);

        character.AddComponent<ForwardWriter>();
        // One step alone is enough to show that the position write woke the body, before the
        // longer run begins.
        PhysicsScenes.RunSteps(runtime, 1);
        Assert.False(body.IsSleeping, "moving a body by hand wakes it");
        while (character.Transform.Position.Z < 5f)
        {
            runtime.RunFrame(PhysicsScenes.Frame);
        }

        // Awake all along, it keeps its one contact; woken, it loses it for the step of waking only.
        ContactLog log = character.GetComponent<ContactLog>()!;
        Assert.Equal(canSleep ? 1 : 0, log.Entries.Count(e => e.Kind == ContactLog.Kind.End));
        Assert.InRange(character.Transform.Position.Y, 0.95f, 1.05f);
    }
}
