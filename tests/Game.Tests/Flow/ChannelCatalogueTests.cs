/*
 * Holds the list of the game's static events and checks it against the game assembly by reflection
 * in both directions. The theory takes each row and looks for the event, its payload type and its
 * private raise method. The second test collects the public static events of the assembly and
 * compares them with the rows, so an event without a row fails there and a row without an event
 * fails in both. Adding, renaming or removing a channel therefore means changing the table too.
 */
using System.Reflection;
using Hookline.Engine.Core;
using Hookline.Game.Camera;
using Hookline.Game.Enemies;
using Hookline.Game.Flow;
using Hookline.Game.Input;
using Hookline.Game.Level;
using Hookline.Game.Player;
using Hookline.Game.Rope;

namespace Hookline.Game.Tests.Flow;

public sealed class ChannelCatalogueTests
{
    /// <summary>
    /// Each row is the owner, the event name and the payload type, with null for an event that
    /// carries nothing. Equal names under different owners, such as HasHook of Aim and Aim2, are
    /// separate events with separate lists, so each needs its own row.
    /// </summary>
    public static readonly TheoryData<Type, string, Type?> Catalogue = new()
    {
        { typeof(Aim), "Teleporting", typeof(Vec3) },
        { typeof(Aim), "HasHook", null },
        { typeof(Aim2), "Teleporting", typeof(Vec3) },
        { typeof(Aim2), "HasHook", null },
        { typeof(Aim2), "Throw", null },
        { typeof(Aim2), "ThrowRun", null },
        { typeof(Aim2), "SideDutch", typeof(int) },
        { typeof(CamTrigger), "OnLeft", null },
        { typeof(CamTrigger), "OnRight", null },
        { typeof(Coin), "GetCoin", typeof(int) },
        { typeof(EnemyBullet), "BulletFail", null },
        { typeof(FailHook), "DestroyRope", null },
        { typeof(FailHook), "SendHookCoords", typeof(Vec3) },
        { typeof(FailHook), "TargetPos", typeof(Vec3) },
        { typeof(FailHook), "HookJoint", typeof(SpringJointHandle) },
        { typeof(FailHook), "HookcollisionObj", typeof(SceneObject) },
        { typeof(FallTrigger), "OnFall", null },
        { typeof(Hook), "SendHookCoords", typeof(Vec3) },
        { typeof(Hook), "TargetPos", typeof(Vec3) },
        { typeof(Hook), "HookJoint", typeof(SpringJointHandle) },
        { typeof(Hook), "HookcollisionObj", typeof(SceneObject) },
        { typeof(HookFinal), "SendHookCoords", typeof(Vec3) },
        { typeof(HookFinal), "HookJoint", typeof(SpringJointHandle) },
        { typeof(HookFinal), "HookcollisionObj", typeof(SceneObject) },
        { typeof(JoyStick), "OutputVector", typeof(Vec2) },
        { typeof(JoyStick), "StateUpdate", typeof(JoyStick.State) },
        { typeof(JoyStick), "ResetDrag", null },
        { typeof(JoyStick), "StartDrag", null },
        { typeof(MainCanvas), "StartGameplay", null },
        { typeof(PersMover), "SendStartRopePoints", typeof(Vec3) },
        { typeof(PersMover), "RagDollOn", null },
        { typeof(PersMover), "RagDollOff", null },
        { typeof(PersMover), "DestroyRope", null },
        { typeof(PersMover), "LeftRotate", null },
        { typeof(PersMover), "RightRotate", null },
        { typeof(PersMover), "NoRotate", null },
        { typeof(PersMover), "JoyStickOn", null },
        { typeof(PersMover), "JoyStickOff", null },
        { typeof(PersMover), "WindShow", null },
        { typeof(PersMover), "IsRun", null },
        { typeof(PersMover), "IsFall", null },
        { typeof(RotateObstacleTrigger), "OnRotateFail", null },
        { typeof(SetFinalVelocityRope), "OnSetRopeVelocity", null },
        { typeof(Target), "FinishCollision", null },
        { typeof(TriggerObstacle), "CollisionWithObstacle", null },
        { typeof(UpPositionObstacleTrigger), "SendUpCoords", typeof(float) },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Channel_IsAClassLevelEventOfItsComponentOwner_WithItsPayload(Type owner, string channel, Type? payload)
    {
        // Without FlattenHierarchy a static event of a base class is not found, so the event has
        // to be declared on the owner itself.
        EventInfo? declared = owner.GetEvent(channel, BindingFlags.Public | BindingFlags.Static);

        Assert.NotNull(declared);
        // A payload of int means the handler type must be Action<int>, and null means plain
        // Action.
        Assert.Equal(payload is null ? typeof(Action) : typeof(Action<>).MakeGenericType(payload), declared.EventHandlerType);
        Assert.True(typeof(Component).IsAssignableFrom(owner));
        // Searches public methods as well as private ones, so a raise method with too wide an
        // access is found here and fails below with its name in the message. For GetCoin the name
        // looked up is RaiseGetCoin.
        MethodInfo? raise = owner.GetMethod("Raise" + channel, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
        Assert.NotNull(raise);
        // A private raise method keeps other classes from firing the channel; they can only
        // subscribe and leave.
        Assert.True(raise.IsPrivate, $"{owner.Name}.{raise.Name} must be the owner's own");
    }

    [Fact]
    public void GameAssembly_DeclaresNoChannelBeyondTheCatalogue()
    {
        var declared = new List<string>();
        foreach (Type type in typeof(JoyStick).Assembly.GetTypes())
        {
            // DeclaredOnly lists an event under the type that declares it and not again under
            // derived types. Events that are not public stay out of the comparison.
            foreach (EventInfo e in type.GetEvents(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                declared.Add($"{type.Name}.{e.Name}");
            }
        }

        var expected = new List<string>();
        foreach (object[] row in Catalogue)
        {
            // Both lists use the short type name without its namespace, in the same "Owner.Event"
            // form, for example "Coin.GetCoin".
            expected.Add($"{((Type)row[0]).Name}.{row[1]}");
        }

        // Reflection promises no order, so both lists are sorted by the same ordinal rule before
        // they are compared item by item. A row entered twice would also show up as a difference.
        declared.Sort(StringComparer.Ordinal);
        expected.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, declared);
    }
}
