namespace Hookline.Engine.Core.Pooling;

/// <summary>
/// The objects and components of one copy in depth-first order, the same order as the template's
/// image, so that a reference into the image is found in the copy by its position. The lists are
/// reused from copy to copy.
/// </summary>
internal sealed class CopyNodes
{
    public List<SceneObject> Objects { get; } = [];

    public List<Component> Components { get; } = [];

    /// <summary>Lists the tree of <paramref name="root"/>.</summary>
    public void Collect(SceneObject root)
    {
        Objects.Clear();
        Components.Clear();
        root.CollectSubtree(Objects);
        foreach (SceneObject node in Objects)
        {
            IReadOnlyList<Component> components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Components.Add(components[i]);
            }
        }
    }

    /// <summary>Where a reference points inside a tree listed by <see cref="Collect"/>, or null outside it.</summary>
    public TreeAddress? AddressOf(object? value)
    {
        switch (value)
        {
            case SceneObject obj when Objects.IndexOf(obj) is int i and >= 0:
                return new TreeAddress(TreeAddressKind.Object, i);
            case Transform transform when Objects.IndexOf(transform.Object) is int t and >= 0:
                return new TreeAddress(TreeAddressKind.Transform, t);
            case Component component when Components.IndexOf(component) is int c and >= 0:
                return new TreeAddress(TreeAddressKind.Component, c);
            default:
                return null;
        }
    }

    /// <summary>The object, transform or component at <paramref name="address"/> in this copy.</summary>
    public object At(TreeAddress address) => address.Kind switch
    {
        TreeAddressKind.Object => Objects[address.Index],
        TreeAddressKind.Transform => Objects[address.Index].Transform,
        _ => Components[address.Index],
    };
}
