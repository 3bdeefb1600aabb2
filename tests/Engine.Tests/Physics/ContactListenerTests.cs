/*
 * A resting crate has its ContactLog destroyed and a SecondLog added within the same frame, while
 * the contact with the floor goes on. The old log must hear nothing more and the new one must hear
 * the steps that follow. Since the component count is the same before and after, a cached list of
 * listeners refreshed only when that count changes would fail here.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>Which components of an object hear its contacts after its components change.</summary>
public sealed class ContactListenerTests
{
    [Fact]
    public void A_listener_swapped_for_another_in_one_frame_hands_the_contacts_to_the_new_one()
    {
        SceneObject crate = null!;
        using Runtime runtime = PhysicsScenes.Start(scene =>
        {
            PhysicsScenes.StaticBox(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(4f, 1f, 4f));
            crate = Bodies.DynamicBox(scene, "Crate", new Vec3(0f, 0.5f, 0f));
        });
        PhysicsScenes.RunSteps(runtime, 20);
        ContactLog old = crate.GetComponent<ContactLog>()!;
        Assert.NotEmpty(old.Entries);

        // One goes and one comes in the same frame, so the object keeps its number of components.
        int components = crate.Components.Count;
        runtime.Scene.Destroy(old);
        SecondLog replacement = crate.AddComponent<SecondLog>();
        runtime.RunFrame(PhysicsScenes.Frame);
        Assert.Equal(components, crate.Components.Count);
        // Read after the frame in which the swap takes effect, so a hook the old log may still
        // receive during that frame is not held against it.
        int heardBefore = old.Entries.Count;

        PhysicsScenes.RunSteps(runtime, 5);

        Assert.Equal(heardBefore, old.Entries.Count);
        // At least 5 rather than exactly 5, because the swap frame may already have run a step
        // that the new listener heard.
        Assert.True(replacement.Continues >= 5, $"the new listener heard {replacement.Continues} continues in 5 steps");
    }

    private sealed class SecondLog : Component
    {
        /// <summary>
        /// Counts continues only: the contact began before this component was added, so no begin is
        /// to be expected.
        /// </summary>
        public int Continues { get; private set; }

        protected override void OnContactContinue(in Contact contact) => Continues++;
    }
}
