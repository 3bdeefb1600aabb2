namespace Hookline.Engine.Content;

/// <summary>
/// The parts of one scene file's build: reading the text, parsing it (zero when the text was
/// unchanged and its checked plans were kept), checking it into plans, and building the objects.
/// </summary>
/// <param name="Read">Reading the file.</param>
/// <param name="Parse">Parsing the YAML (only the objects whose text changed, after an edit).</param>
/// <param name="Check">Checking keys, types, values and references into plans.</param>
/// <param name="Build">Making the objects and components and setting their fields.</param>
public readonly record struct SceneBuildTimes(TimeSpan Read, TimeSpan Parse, TimeSpan Check, TimeSpan Build)
{
    /// <summary>The whole build.</summary>
    public TimeSpan Total => Read + Parse + Check + Build;
}
