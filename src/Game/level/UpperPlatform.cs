using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Game.Level;

/// <summary>A platform that gives way half a second after anything first touches it.</summary>
public sealed class UpperPlatform : Component
{
    private const float GiveWaySeconds = 0.5f;

    protected override void OnContactBegin(in Contact contact) => Scene!.Destroy(Object, GiveWaySeconds);
}
