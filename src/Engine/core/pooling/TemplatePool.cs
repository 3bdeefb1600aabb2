namespace Hookline.Engine.Core.Pooling;

/// <summary>
/// The destroyed copies of one template, reset and waiting to be spawned again. Copies are reset as
/// they come back, so a waiting copy holds nothing of the scene it lived in.
/// </summary>
internal sealed class TemplatePool
{
    private readonly Stack<SceneObject> _waiting = new();
    private int _made;
    private readonly ResetPlan? _plan;

    public TemplatePool(Template template)
    {
        Template = template;
        _plan = ResetPlan.Build(template, out string? refusal);
        Refusal = refusal;
    }

    public Template Template { get; }


    /// <summary>Why copies of this template are made fresh every time, or null when they are reused.</summary>
    public string? Refusal { get; }

    public bool Reuses => _plan is not null;

    /// <summary>Copies waiting to be spawned.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>A waiting copy, or a new one when none waits; it belongs to no scene yet.</summary>
    public SceneObject Take()
    {
        SceneObject copy;
        if (_waiting.Count > 0)
        {
            copy = _waiting.Pop();
            ResetPlan.Revive(copy);
        }
        else
        {
            copy = ObjectCloner.Clone(Template.Prototype);
            MakeRoomForAll();
        }

        copy.Pool = _plan is null ? null : this;
        return copy;
    }

    /// <summary>Makes new copies until <paramref name="count"/> wait.</summary>
    public void Fill(int count)
    {
        List<IPreparedForSpawn>? prepared = null;
        while (_plan is not null && _waiting.Count < count)
        {
            SceneObject copy = ObjectCloner.Clone(Template.Prototype);
            prepared ??= [];
            copy.GetComponentsInChildren(prepared, includeInactive: true);
            foreach (IPreparedForSpawn component in prepared)
            {
                component.PrepareForSpawn();
            }

            prepared.Clear();
            MakeRoomForAll();
            _waiting.Push(copy);
        }
    }

    // Every copy made may come back, a volley of them in one frame: the room is made as a copy is
    // made (a frame that allocates anyway), so that taking copies back never does.
    private void MakeRoomForAll()
    {
        _made++;
        if (_plan is not null)
        {
            _waiting.EnsureCapacity(_made);
        }
    }

    /// <summary>Takes back a destroyed copy when it still has the template's shape; otherwise it is let go.</summary>
    public void Return(SceneObject copy)
    {
        copy.Pool = null;
        if (_plan is null || !_plan.Fits(copy))
        {
            return;
        }

        _plan.Reset(copy);
        _waiting.Push(copy);
    }
}
