/*
 * Checks that ColliderOff disables the colliders listed in colls and leaves others alone. Each
 * test builds a ground piece in the PlayerScene setup callback and keeps its parts in locals. It
 * then calls the switch on the finished scene, runs a frame and reads Enabled.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Level;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Level;

/// <summary>The collider switch of a ground piece.</summary>
public sealed class ColliderDisabledTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ColliderOff_SwitchesOffEveryListedCollider_AndOnlyThose_HoweverOftenItRuns(int calls)
    {
        ColliderDisabled piece = null!;
        BoxCollider top = null!;
        SphereCollider edge = null!;
        BoxCollider unlisted = null!;
        using var scene = new PlayerScene(Vec3.Zero, (s, _) =>
        {
            SceneObject ground = PlayerScene.Ground(s, "Ground 0", new Vec3(0f, -0.5f, 0f), new Vec3(3f, 1f, 3f));
            top = ground.GetComponent<BoxCollider>()!;
            edge = ground.AddComponent<SphereCollider>();
            // One listed collider starts disabled, so a switch that toggled instead of setting
            // false would turn it on and fail here. The two-call case catches the same mistake on
            // the top collider.
            edge.Enabled = false;
            // The rail is a child of the ground but is not listed, so switching off by hierarchy
            // would be caught.
            unlisted = s.CreateObject("Rail", ground).AddComponent<BoxCollider>();
            piece = ground.GetComponent<ColliderDisabled>()!;
            // The null entry must be passed over, since an exception from ColliderOff would end
            // the test.
            piece.colls = [top, edge, null!];
        }, withCharacter: false);

        for (int i = 0; i < calls; i++)
        {
            piece.ColliderOff();
            scene.Frame();
        }

        Assert.False(top.Enabled);
        Assert.False(edge.Enabled);
        Assert.True(unlisted.Enabled);
    }

    [Fact]
    public void ColliderOff_WithAnEmptyList_ChangesNothing()
    {
        ColliderDisabled piece = null!;
        BoxCollider top = null!;
        using var scene = new PlayerScene(Vec3.Zero, (s, _) =>
        {
            SceneObject ground = PlayerScene.Ground(s, "Ground 0", new Vec3(0f, -0.5f, 0f), new Vec3(3f, 1f, 3f));
            top = ground.GetComponent<BoxCollider>()!;
            piece = ground.GetComponent<ColliderDisabled>()!;
            piece.colls = [];
        }, withCharacter: false);

        piece.ColliderOff();
        scene.Frame();

        Assert.True(top.Enabled);
    }
}
