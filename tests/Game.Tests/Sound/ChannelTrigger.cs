using Hookline.Engine.Core;
using Hookline.Engine.Physics;
using Hookline.Game.Tests.Support;

namespace Hookline.Game.Tests.Sound;

/// <summary>A trigger volume that stands in for a level object whose own behaviour is not under test
/// (a coin, a fall zone): when the "Player" enters it, it raises its owner's channel, then (like a
/// coin) removes itself when <see cref="Once"/> is set.</summary>
public sealed class ChannelTrigger : Component
{
    public Type Owner { get; set; } = typeof(object);

    public string Channel { get; set; } = string.Empty;

    public object?[] Payload { get; set; } = [];

    public bool Once { get; set; } = true;

    public static SceneObject Place(Scene scene, string name, Vec3 centre, Vec3 size, Type owner, string channel, params object?[] payload)
    {
        SceneObject box = scene.CreateObject(name);
        box.Transform.Position = centre;
        BoxCollider collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = true;
        ChannelTrigger trigger = box.AddComponent<ChannelTrigger>();
        trigger.Owner = owner;
        trigger.Channel = channel;
        trigger.Payload = payload;
        return box;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Object.Tag != "Player")
        {
            return;
        }

        ChannelRaise.Raise(Owner, Channel, Payload);
        if (Once)
        {
            Scene!.Destroy(Object);
        }
    }
}
