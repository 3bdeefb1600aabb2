/*
 * Clones a small object tree whose CopyProbe component records the name of each property set on
 * it, then compares the clone's values and the order of its writes with the scene fields that
 * ComponentTypeInfo lists. The test thus covers both what is copied and the sequence in which
 * setters run.
 */
using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Objects;

/// <summary>A copy takes every scene field in the type's order, and owns what it may change.</summary>
public sealed class ObjectClonerTests
{
    [Fact]
    public void A_copy_takes_plain_values_and_its_own_lists_in_declaration_order_and_points_inside_itself()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        root.AddChildDuringBuild(child);
        var source = root.AddComponent<CopyProbe>();
        source.Enabled = false;
        source.Count = 3;
        source.Items = [1, 2];
        source.Offset = new Vec3(1f, 2f, 3f);
        source.Label = "left";
        source.Mode = DayTime.Night;
        source.Target = child;
        // The assignments above were recorded as well; they are dropped so that no name from here
        // can pass for a write made by the cloner.
        source.SetOrder.Clear();

        SceneObject copy = ObjectCloner.Clone(root);
        CopyProbe clone = copy.GetComponent<CopyProbe>()!;

        Assert.False(clone.Enabled);
        Assert.Equal(3, clone.Count);
        Assert.Equal([1, 2], clone.Items);
        Assert.NotSame(source.Items, clone.Items);
        Assert.Equal(new Vec3(1f, 2f, 3f), clone.Offset);
        Assert.Equal("left", clone.Label);
        Assert.Equal(DayTime.Night, clone.Mode);
        Assert.Same(copy.Children[0], clone.Target);

        // Plain values are copied in runs, the list and the reference on their own, all in the order
        // of the type's scene fields, as one at a time would.
        var order = new List<string>();
        foreach (SceneFieldInfo field in ComponentTypeInfo.For(typeof(CopyProbe)).SceneFields)
        {
            // Enabled comes from the base class and does not go through the probe's Set, so it
            // cannot appear in SetOrder.
            if (field.Name != nameof(Component.Enabled))
            {
                order.Add(field.Name);
            }
        }

        Assert.Equal(order, clone.SetOrder);
        // Count, Items, Offset, Label, Mode and Target make six; without this, two empty lists
        // would pass as equal.
        Assert.Equal(6, order.Count);
    }

    public enum DayTime
    {
        Day,
        Night,
    }

    public sealed class CopyProbe : Component
    {
        private int _count;
        private List<int> _items = [];
        private Vec3 _offset;
        private string _label = string.Empty;
        private DayTime _mode;
        private SceneObject? _target;

        public List<string> SetOrder { get; } = [];

        [SceneField]
        public int Count { get => _count; set => Set(ref _count, value); }

        [SceneField]
        public List<int> Items { get => _items; set => Set(ref _items, value); }

        [SceneField]
        public Vec3 Offset { get => _offset; set => Set(ref _offset, value); }

        [SceneField]
        public string Label { get => _label; set => Set(ref _label, value); }

        [SceneField]
        public DayTime Mode { get => _mode; set => Set(ref _mode, value); }

        [SceneField]
        public SceneObject? Target { get => _target; set => Set(ref _target, value); }

        /// <summary>
        /// The compiler fills in name with the calling property's name. A value written straight to
        /// a private field would leave no entry, so SetOrder proves that the setters ran.
        /// </summary>
        private void Set<T>(ref T field, T value, [System.Runtime.CompilerServices.CallerMemberName] string name = "")
        {
            field = value;
            SetOrder.Add(name);
        }
    }
}
