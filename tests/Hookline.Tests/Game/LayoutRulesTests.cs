using Hookline.Autoplay;
using Hookline.Engine.Core;
using Hookline.Engine.Physics;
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

    public void Dispose() => _runtime.Dispose();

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
