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

        // The enemies on the difficulty curve, each knocked over by a hook on the way: shooters in
        // level 5, runners in level 6, both in 7 to 10.
        for (int level = 1; level <= 10; level++)
        {
            Assert.True((level == 5 || level >= 7) == HooksAt(lines, level, "Shooter"), $"shooters hooked in level {level}");
            Assert.True(level >= 6 == HooksAt(lines, level, "Runner"), $"runners hooked in level {level}");
        }
    }

    private static bool HooksAt(List<string> lines, int level, string enemy)
    {
        string prefix = $"level {level}: throw ";
        return lines.Exists(l => l.StartsWith(prefix, StringComparison.Ordinal) && l.Contains("(enemy)", StringComparison.Ordinal)
            && l.Contains($"onto {enemy} ", StringComparison.Ordinal));
    }
}
