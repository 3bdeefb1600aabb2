namespace Hookline.Engine.Raylib;

/// <summary>
/// Orders drawables by distance from the eye, nearest first, so the depth test rejects the pixels
/// of whatever lies behind before they are shaded. Insertion sort in place: the lists are a few dozen
/// chunks at most and arrive nearly sorted from one frame to the next, so it beats a general sort and
/// allocates nothing.
/// </summary>
internal static class NearestFirst
{
    /// <summary>Sorts <paramref name="items"/> by their <paramref name="distances"/> (same length), both in place.</summary>
    public static void Sort(Span<int> items, Span<float> distances)
    {
        if (items.Length != distances.Length)
        {
            throw new ArgumentException("Every item needs its distance.", nameof(distances));
        }

        for (int i = 1; i < items.Length; i++)
        {
            int item = items[i];
            float distance = distances[i];
            int j = i - 1;
            while (j >= 0 && distances[j] > distance)
            {
                items[j + 1] = items[j];
                distances[j + 1] = distances[j];
                j--;
            }

            items[j + 1] = item;
            distances[j + 1] = distance;
        }
    }
}
