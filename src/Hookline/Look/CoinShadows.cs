using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;
using Hookline.Game.Level;

namespace Hookline.Look;

/// <summary>
/// A soft round shadow on the piece under every coin of the level that is up: made once, the first
/// late frame the coins are there, and hidden with its coin when the coin is picked up or its group
/// is hidden at the finish.
/// </summary>
public sealed class CoinShadows : Component
{
    private const int IgnoreRayLayer = 2;
    private const int RayLayers = ~(1 << IgnoreRayLayer);
    private const float Lift = 0.015f;
    private const float Reach = 4f;

    private readonly List<Coin> _found = [];
    private Coin[] _coins = [];
    private SceneObject[] _shadows = [];
    private bool _made;

    /// <summary>The shadow's look: a dark, see-through, unlit material.</summary>
    [SceneField]
    public Material? Shadow { get; set; }

    /// <summary>The shadow's width on the ground.</summary>
    [SceneField]
    public float Size { get; set; } = 0.55f;

    protected override void OnLateFrame()
    {
        if (!_made)
        {
            MakeShadows();
            return;
        }

        HideSpent();
    }

    private void MakeShadows()
    {
        foreach (SceneObject root in Scene!.Roots)
        {
            root.GetComponentsInChildren(_found, includeInactive: false);
            if (_found.Count > 0)
            {
                break;
            }
        }

        if (_found.Count == 0)
        {
            return;
        }

        _made = true;
        _coins = [.. _found];
        _shadows = new SceneObject[_coins.Length];
        PhysicsWorld world = Scene.GetSystem<PhysicsWorld>();
        for (int i = 0; i < _coins.Length; i++)
        {
            SceneObject shadow = Scene.CreateObject("Coin shadow", Object);
            MeshRenderer disc = shadow.AddComponent<MeshRenderer>();
            disc.Shape = MeshShape.Cylinder;
            disc.Size = new Vec3(Size, 0.01f, Size);
            disc.Material = Shadow;
            Vec3 coin = _coins[i].Transform.Position;
            bool ground = world.RayCast(coin, new Vec3(0f, -1f, 0f), out RayHit hit, Reach, RayLayers);
            shadow.Transform.Position = ground ? hit.Point + new Vec3(0f, Lift, 0f) : coin;
            shadow.SetActive(ground);
            _shadows[i] = shadow;
        }
    }

    private void HideSpent()
    {
        for (int i = 0; i < _coins.Length; i++)
        {
            SceneObject shadow = _shadows[i];
            if (shadow.ActiveSelf && (!SceneObject.IsAlive(_coins[i].Object) || !_coins[i].Object.ActiveInHierarchy))
            {
                shadow.SetActive(false);
            }
        }
    }
}
