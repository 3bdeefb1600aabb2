using Hookline.Engine.Core;

namespace Hookline.Game.Enemies;

/// <summary>Fires a shooter's bullet; the shoot clip calls <see cref="Shoot"/> at the moment of the shot.</summary>
public sealed class EnemyShooting : Component
{
    private static readonly Vec3 MuzzleLift = new(0f, 1f, 0f);

    [SceneField]
    public Template? _bulletPrefab;

    public void Shoot()
    {
        Log("SHOOT");
        if (_bulletPrefab is not null)
        {
            Scene!.Spawn(_bulletPrefab, Transform.Position + MuzzleLift, Quaternion.Identity);
        }
    }
}
