namespace Hookline.Engine.Content;

/// <summary>
/// What the library keeps of one scene file between loads: the text it last checked and the plans
/// checked from it, and the parser and plans that let an edited text be read object by object.
/// </summary>
internal sealed class SceneFileState
{
    public SceneTextParser Parser { get; } = new();

    public KeptObjectPlans KeptPlans { get; } = new();

    /// <summary>The text the plans were checked from, or null when the last read failed.</summary>
    public string? Text { get; set; }

    public List<ObjectPlan> Plans { get; set; } = [];
}
