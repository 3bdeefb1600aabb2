using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Content.Probes;

/// <summary>Records every hook it runs, by object name, so tests can tell what came to life.</summary>
public sealed class HookProbe : Component
{
    /// <summary>Hook runs of every probe since the last clear (tests run one at a time).</summary>
    public static List<string> Runs { get; } = [];

    protected override void OnCreate() => Runs.Add($"{Object.Name}.create");

    protected override void OnEnabled() => Runs.Add($"{Object.Name}.enable");

    protected override void OnFrame()
    {
        if (!Runs.Contains($"{Object.Name}.frame"))
        {
            Runs.Add($"{Object.Name}.frame");
        }
    }
}
