/*
 * Checks the strings LevelText builds for the level, multiplier and payout labels, and that asking
 * again hands back the same string object without allocating. Texts are asked for three times:
 * twice as warm-up, then once between two readings of the allocation counter.
 */
using Hookline.Game.Flow;

namespace Hookline.Game.Tests.Flow;

public sealed class LevelTextTests
{
    [Fact]
    public void Texts_ReadAsTheyAlwaysDid_AndASecondAskBuildsNothing()
    {
        (Func<string> Text, string Expected)[] cases =
        [
            (() => LevelText.Of(3), "Level 3"),
            (() => LevelText.Multiplier(1.5f), "X1.5"),
            (() => LevelText.Multiplier(2f), "X2"),
            (() => LevelText.Payout(15f), "+15"),
            (() => LevelText.Payout(0f), "+0"),
        ];

        // The first pass builds each text; the second gets the runtime's own first-use work (a lookup's
        // first hit) out of the way.
        string[] first = Array.ConvertAll(cases, c => c.Text());
        _ = Array.ConvertAll(cases, c => c.Text());
        for (int i = 0; i < cases.Length; i++)
        {
            (Func<string> text, string expected) = cases[i];
            // The counter covers this thread alone, so tests running in parallel on other threads
            // do not disturb the difference.
            long before = GC.GetAllocatedBytesForCurrentThread();
            string again = text();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(expected, first[i]);
            Assert.Same(first[i], again);
            Assert.True(allocated == 0, $"{expected}: {allocated} bytes the second time");
        }
    }
}
