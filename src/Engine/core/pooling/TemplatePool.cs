namespace Hookline.Engine.Core.Pooling;

/// <summary>
/// The destroyed copies of one template, reset and waiting to be spawned again. Copies are reset as
/// they come back, so a waiting copy holds nothing of the scene it lived in.
/// </summary>
internal sealed class TemplatePool
{
    // Room for the copies of a busy moment (a volley of bullets) coming back at once, so that taking
    // them back never grows the stack in play; more than this many alive at once is rare.
    private const int RoomForReturns = 32;

    private readonly Stack<SceneObject> _waiting = new(RoomForReturns);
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
            _waiting.Push(copy);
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
