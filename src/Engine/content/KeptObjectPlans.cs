namespace Hookline.Engine.Content;

/// <summary>
/// The checked plans of a scene file's root objects from its last read, by the parsed node each
/// came from. The scene parser hands back the very same node for an object whose text and line
/// did not change, so after an edit only the changed objects are checked again; the references
/// of every object, kept or not, are resolved afresh against the new roots.
/// </summary>
internal sealed class KeptObjectPlans
{
    // Entries are classes, so that the dictionaries run on the precompiled code shared by all
    // dictionaries of references (one of tuples would be compiled during the first load).
    private Dictionary<ContentNode, Entry> _kept = new(ReferenceEqualityComparer.Instance);
    private Dictionary<ContentNode, Entry> _next = new(ReferenceEqualityComparer.Instance);

    /// <summary>The plan read from this node last time, with the references it holds.</summary>
    public bool TryTake(ContentNode node, out ObjectPlan plan, out ValuePlan[] references)
    {
        if (_kept.TryGetValue(node, out Entry? entry))
        {
            (plan, references) = (entry.Plan, entry.References);
            _next[node] = entry;
            return true;
        }

        plan = null!;
        references = [];
        return false;
    }

    /// <summary>Keeps a freshly read plan for the next read.</summary>
    public void Keep(ContentNode node, ObjectPlan plan, ValuePlan[] references) => _next[node] = new Entry(plan, references);

    /// <summary>The read succeeded: what it kept replaces what was kept before.</summary>
    public void Commit()
    {
        (_kept, _next) = (_next, _kept);
        _next.Clear();
    }

    /// <summary>The read failed: nothing of it is kept.</summary>
    public void Discard() => _next.Clear();

    private sealed record Entry(ObjectPlan Plan, ValuePlan[] References);
}
