using Hookline.Autoplay;
using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Enemies;
using Hookline.Game.Level;

namespace Hookline.Hookline.Tests.Game;

/// <summary>The layout rules on small layouts built in code: each broken rule is named with its piece.</summary>
public sealed class LayoutRulesTests : IDisposable
{
    private readonly Runtime _runtime = new(new SceneCatalog(), new GameLog(toStandardOutput: false));

    public static TheoryData<Vec3, Vec3, bool> FlushCases => new()
    {
        // Two pieces end to end with no gap: flush.
        { new Vec3(0, 0, 0), new Vec3(0, 0, 10), true },
        // A hand's width apart: not flush.
        { new Vec3(0, 0, 0), new Vec3(0, 0, 10.05f), false },
        // One sunk into the other: overlapping, not flush.
        { new Vec3(0, 0, 0), new Vec3(0, 0.5f, 9.5f), false },
        // Meeting only along an edge: not face to face.
        { new Vec3(0, 0, 0), new Vec3(0, 1, 10), false },
    };

    [Theory]
    [MemberData(nameof(FlushCases))]
    public void TouchFlush_IsFaceToFaceContactOnly(Vec3 a, Vec3 b, bool flush)
    {
        var size = new Vec3(4f, 1f, 10f);
        Bounds first = new(a - (size / 2f) + new Vec3(0, 0, 5), a + (size / 2f) + new Vec3(0, 0, 5));
        Bounds second = new(b - (size / 2f) + new Vec3(0, 0, 5), b + (size / 2f) + new Vec3(0, 0, 5));

        Assert.Equal(flush, LayoutRules.TouchFlush(first, second));
    }

    [Fact]
    public void AGapWithoutAFallZone_AndALandingPieceWithoutALandingPlatform_AreNamed()
    {
        SceneObject layout = Layout(fallZone: false, landing: false);

        List<LevelFault> faults = Check(layout);

        Assert.Contains(faults, f => f.Piece == "A to B" && f.Reason.Contains("no fall zone", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Piece == "B" && f.Reason.Contains("without a landing platform", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Piece == "finish set" && f.Reason.Contains("0 targets", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSameLayoutWithItsFallZoneAndLandingPlatform_BreaksNoPieceRule()
    {
        SceneObject layout = Layout(fallZone: true, landing: true);

        List<LevelFault> faults = Check(layout);

        Assert.DoesNotContain(faults, f => f.Piece != "finish set");
    }

    public static TheoryData<Vec3, string?> EnemyCases => new()
    {
        // On the piece after the gap: a hook from A knocks it over and the runner drops onto B.
        { new Vec3(0f, 0f, 16f), null },
        // Over the gap: a hook strike would leave the runner in the air over the fall zone.
        { new Vec3(0f, 0f, 12f), "stands on no piece" },
        // Floating above B: the same.
        { new Vec3(0f, 2f, 16f), "stands on no piece" },
        // On the start piece: there is nothing to hook it from.
        { new Vec3(0f, 0f, 6f), "on the start piece" },
        // On the last piece, the finish stretch.
        { new Vec3(0f, 0f, 30f), "on the last piece" },
    };

    [Theory]
    [MemberData(nameof(EnemyCases))]
    public void AnEnemyMustStandOnAPieceBetweenTheFirstAndTheLast_AndItsBonesAreNoPieces(Vec3 feet, string? fault)
    {
        SceneObject layout = Layout(fallZone: true, landing: true);
        Piece(_runtime.Scene, layout, "C", 33f);
        Enemy(layout, feet);

        List<LevelFault> faults = Check(layout);

        Assert.DoesNotContain(faults, f => f.Reason.Contains("flush", StringComparison.Ordinal));
        if (fault is null)
        {
            Assert.DoesNotContain(faults, f => f.Piece == "Enemy");
        }
        else
        {
            LevelFault only = Assert.Single(faults, f => f.Piece == "Enemy");
            Assert.Contains(fault, only.Reason, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(12f, false)]
    [InlineData(5f, true)]
    public void AWindmillMustTurnOverAFallZone(float z, bool fault)
    {
        SceneObject layout = Layout(fallZone: true, landing: true);
        SceneObject windmill = _runtime.Scene.CreateObject("Windmill", layout);
        windmill.Transform.Position = new Vec3(0f, -2f, z);
        windmill.AddComponent<RotateObstacle>();

        List<LevelFault> faults = Check(layout);

        Assert.Equal(fault, faults.Exists(f => f.Piece == "Windmill" && f.Reason.Contains("over no fall zone", StringComparison.Ordinal)));
    }

    public void Dispose() => _runtime.Dispose();

    // An enemy as the templates build one: its root with the behaviour, the model with the body and
    // the ragdoll, and two bones whose boxes meet face to face, as a skeleton's do.
    private void Enemy(SceneObject layout, Vec3 feet)
    {
        Scene scene = _runtime.Scene;
        SceneObject root = scene.CreateObject("Enemy", layout);
        root.Transform.Position = feet;
        root.AddComponent<EnemyBehaviour>();
        SceneObject model = scene.CreateObject("Model", root);
        model.AddComponent<CapsuleCollider>();
        model.AddComponent<EnemyRagdoll>();
        for (int i = 0; i < 2; i++)
        {
            SceneObject bone = scene.CreateObject($"Bone {i}", model);
            bone.Transform.LocalPosition = new Vec3(0f, 0.5f + (0.4f * i), 0f);
            bone.AddComponent<BoxCollider>().Size = new Vec3(0.3f, 0.4f, 0.3f);
        }
    }

    private static List<LevelFault> Check(SceneObject layout)
    {
        var faults = new List<LevelFault>();
        LayoutRules.Check(1, layout, faults, []);
        return faults;
    }

    // Piece A from z 0 to 10, a gap of 4, piece B from z 14 to 24.
    private SceneObject Layout(bool fallZone, bool landing)
    {
        Scene scene = _runtime.Scene;
        SceneObject layout = scene.CreateObject("Layout");
        Piece(scene, layout, "A", 5f);
        Piece(scene, layout, "B", 19f);
        if (fallZone)
        {
            SceneObject zone = scene.CreateObject("Fall", layout);
            zone.Transform.Position = new Vec3(0f, -4f, 12f);
            BoxCollider box = zone.AddComponent<BoxCollider>();
            box.Size = new Vec3(10f, 6f, 3.9f);
            box.IsTrigger = true;
            zone.AddComponent<FallTrigger>();
        }

        if (landing)
        {
            SceneObject top = scene.CreateObject("Landing", layout);
            top.Transform.Position = new Vec3(0f, 0.3f, 19f);
            BoxCollider box = top.AddComponent<BoxCollider>();
            box.Size = new Vec3(4f, 0.6f, 10f);
            box.IsTrigger = true;
            top.AddComponent<LandingPlatform>();
        }

        return layout;
    }

    private static void Piece(Scene scene, SceneObject layout, string name, float z)
    {
        SceneObject piece = scene.CreateObject(name, layout);
        piece.Tag = "Ground";
        piece.Transform.Position = new Vec3(0f, -0.5f, z);
        piece.AddComponent<BoxCollider>().Size = new Vec3(4.5f, 1f, 10f);
    }
}
