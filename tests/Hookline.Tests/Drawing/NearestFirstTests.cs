/*
 * Checks that the sort reorders items and distances together, in place, by rising distance, and
 * rejects arrays of unequal length.
 */
using Hookline.Engine.Raylib;

namespace Hookline.Hookline.Tests.Drawing;

public sealed class NearestFirstTests
{
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 }, new[] { 9f, 1f, 4f, 0f }, new[] { 3, 1, 2, 0 })]
    [InlineData(new[] { 5, 6, 7 }, new[] { 1f, 2f, 3f }, new[] { 5, 6, 7 })]
    [InlineData(new[] { 5, 6, 7 }, new[] { 3f, 2f, 1f }, new[] { 7, 6, 5 })]
    // Equal distances keep their order, so a level seen head-on does not flicker between orders.
    [InlineData(new[] { 4, 8, 2, 6 }, new[] { 2f, 1f, 2f, 1f }, new[] { 8, 6, 4, 2 })]
    [InlineData(new[] { 3 }, new[] { 7f }, new[] { 3 })]
    public void Orders_items_nearest_first_carrying_their_distances(int[] items, float[] distances, int[] expected)
    {
        NearestFirst.Sort(items, distances);

        Assert.Equal(expected, items);
        // The items alone would not show whether the distances moved with them: in the first case
        // 9, 1, 4, 0 must end as 0, 1, 4, 9.
        for (int i = 1; i < distances.Length; i++)
        {
            Assert.True(distances[i - 1] <= distances[i], $"distances out of order at {i}: {string.Join(", ", distances)}");
        }
    }

    [Fact]
    public void An_item_without_its_distance_is_refused()
    {
        // Throws matches the exact type, so an exception derived from ArgumentException would fail
        // here.
        Assert.Throws<ArgumentException>(() => NearestFirst.Sort(new int[3], new float[2]));
    }
}
