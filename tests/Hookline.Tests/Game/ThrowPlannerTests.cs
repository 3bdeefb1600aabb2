/*
 * Checks that a drag computed for a target point gives a ray through that point, and that the
 * planner's window of drags has exact edges. The constructor builds a runtime, loads the course
 * and runs one frame, then keeps the Aim and Next objects for the test. The tests turn the aim,
 * change the piece's layer or add a block, and then question AimRay or ThrowPlanner about that
 * same scene. xUnit makes a new instance for each test case, so such changes do not reach the next
 * one.
 */
using Hookline.Autoplay;
using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Hookline.Tests.Game;

/// <summary>The planner's aim against the aim controller's own ray, on a small course built in code.</summary>
public sealed class ThrowPlannerTests : IDisposable
{
    private static readonly Vec2 Screen = new(540, 960);

    private readonly Runtime _runtime;
    private readonly SceneObject _aim;
    private readonly SceneObject _piece;

    public ThrowPlannerTests()
    {
        var catalog = new SceneCatalog();
        catalog.Add("course", BuildCourse);
        _runtime = new Runtime(catalog, new GameLog(toStandardOutput: false));
        _runtime.LoadSceneNow("course");
        _runtime.RunFrame(1f / 60f);
        _aim = _runtime.Scene.FindObject("Aim")!;
        _piece = _runtime.Scene.FindObject("Next")!;
    }

    private PhysicsWorld World => _runtime.Scene.GetSystem<PhysicsWorld>();

    /// <summary>
    /// Each row is the aim's yaw and then a point in the aim's own space. The z values are all
    /// positive, because a point behind the origin has no drag.
    /// </summary>
    public static TheoryData<float, float, float, float> AimCases => new()
    {
        { 0f, 0f, -2f, 10f },
        { 0f, 1.5f, 0.5f, 6f },
        { 25f, -1f, -3f, 14f },
        { -40f, 2f, 4f, 3f },
    };

    [Theory]
    [MemberData(nameof(AimCases))]
    public void DragTowardAPoint_GivesTheDragWhoseRayPassesThroughIt(float yaw, float x, float y, float z)
    {
        _aim.Transform.LocalEulerAngles = new Vec3(0f, yaw, 0f);
        // The offset turns with the aim, so the point stays ahead of it at any yaw. In the first
        // case the aim at (0, 1.5, 1) plus (0, -2, 10) gives (0, -0.5, 11).
        Vec3 point = _aim.Transform.Position + Vec3.Transform(new Vec3(x, y, z), _aim.Transform.Rotation);

        Assert.True(AimRay.DragToward(_aim.Transform, point, Screen, out Vec2 drag));

        // Both vectors are brought to length 1, so only their directions are compared and the
        // distance to the point plays no part.
        Vec3 along = Vec3.Normalize(AimRay.Direction(_aim.Transform, drag, Screen));
        Vec3 wanted = Vec3.Normalize(point - AimRay.Origin(_aim.Transform));
        Assert.True(Vec3.Distance(along, wanted) < 1e-4f, $"{along} is not {wanted}");
    }

    [Fact]
    public void APointBehindTheAimOrigin_HasNoDrag()
    {
        // The course leaves the aim unrotated, so minus 5 on z lies behind it.
        Assert.False(AimRay.DragToward(_aim.Transform, _aim.Transform.Position + new Vec3(0f, 0f, -5f), Screen, out _));
    }

    [Fact]
    public void Plan_MeasuresTheWindowExactly_EveryDragInsideStrikesThePiece_AndOneStepBeyondDoesNot()
    {
        // The step matches the 1 added to each edge further down; a coarser step could leave
        // striking drags just outside the reported window.
        var planner = new ThrowPlanner { Step = 1f };

        Assert.True(planner.TryPlan(World, _aim.Transform, Screen, _piece, out DragWindow w));

        // A minimum size keeps the edge checks from passing on a mere sliver of a window.
        Assert.True(w.Width > 60f && w.Height > 60f, $"window {w}");
        // Left, Right, Up and Down are distances from Centre, not coordinates. The centre and the
        // four edge points are tried, not the corners.
        Vec2[] inside = [w.Centre, w.Centre + new Vec2(w.Right, 0f), w.Centre - new Vec2(w.Left, 0f), w.Centre + new Vec2(0f, w.Up), w.Centre - new Vec2(0f, w.Down)];
        foreach (Vec2 drag in inside)
        {
            Assert.True(planner.Strikes(World, _aim.Transform, Screen, drag, _piece), $"{drag} misses");
        }

        Vec2[] beyond = [w.Centre + new Vec2(w.Right + 1f, 0f), w.Centre - new Vec2(w.Left + 1f, 0f), w.Centre + new Vec2(0f, w.Up + 1f), w.Centre - new Vec2(0f, w.Down + 1f)];
        foreach (Vec2 drag in beyond)
        {
            Assert.False(planner.Strikes(World, _aim.Transform, Screen, drag, _piece), $"{drag} still strikes");
        }
    }

    [Fact]
    public void APieceOnTheTouchedGroundLayer_IsRefusedLikeTheAimRefusesIt()
    {
        // Only the layer changes. The same piece in the same place gets a window in the other
        // tests, so the refusal comes from the layer.
        _piece.Layer = 8;

        Assert.False(new ThrowPlanner().TryPlan(World, _aim.Transform, Screen, _piece, out _));
    }

    [Fact]
    public void ABlockInFront_NarrowsTheWindow()
    {
        var planner = new ThrowPlanner { Step = 1f };
        // The open window is measured before the block exists, as the height to compare with.
        Assert.True(planner.TryPlan(World, _aim.Transform, Screen, _piece, out DragWindow open));

        SceneObject block = _runtime.Scene.CreateObject("Block");
        // The block stands on the piece, from y 0 to 1 and z 8.5 to 9.5, and so hides part of the
        // piece's top from the aim.
        block.Transform.Position = new Vec3(0f, 0.5f, 9f);
        block.AddComponent<BoxCollider>().Size = new Vec3(4f, 1f, 1f);
        _runtime.RunFrame(1f / 60f);

        Assert.True(planner.TryPlan(World, _aim.Transform, Screen, _piece, out DragWindow blocked));
        Assert.True(blocked.Height < open.Height, $"{blocked.Height} is not under {open.Height}");
    }

    public void Dispose() => _runtime.Dispose();

    // The aim origin shoulder high over the runner's piece, and the next piece past a gap of 3.
    private static void BuildCourse(Scene scene)
    {
        SceneObject aim = scene.CreateObject("Aim");
        aim.Transform.Position = new Vec3(0f, 1.5f, 1f);
        SceneObject next = scene.CreateObject("Next");
        next.Tag = "Ground";
        // The box reaches from z 4 to 20 with its top at y 0, so it starts 3 past the aim's z of 1
        // and lies 1.5 below it.
        next.Transform.Position = new Vec3(0f, -0.5f, 12f);
        next.AddComponent<BoxCollider>().Size = new Vec3(4.5f, 1f, 16f);
    }
}
