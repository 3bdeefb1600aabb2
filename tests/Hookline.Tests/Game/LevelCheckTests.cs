using Hookline.Autoplay;

namespace Hookline.Hookline.Tests.Game;

/// <summary>The shipped layouts against the level checker, as <c>--check-levels</c> runs it.</summary>
public sealed class LevelCheckTests
{
    [Fact]
    public void EveryShippedLayout_KeepsTheLayoutRules_AndIsWonWithComfortableThrows()
    {
        var lines = new List<string>();
        var checker = new LevelChecker(() => GameScenes.Build(global::Hookline.Engine.Content.ContentLibrary.Open(GameScenes.Types())), lines.Add);

        List<LevelFault> faults = checker.CheckAll();

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        for (int level = 1; level <= 10; level++)
        {
            Assert.Contains($"level {level}: ok", lines);
            Assert.Contains(lines, l => l.StartsWith($"level {level}: throw ", StringComparison.Ordinal) && l.Contains("(final)", StringComparison.Ordinal));
        }
    }
}
