namespace Riftball.Engine;

/// <summary>
/// In-place insertion sort for the engine's per-frame lists (renderers, cameras, overlays,
/// canvases): they are short and nearly sorted from the frame before, so this is close to one
/// pass, allocates nothing, and keeps equal items in the order they were added.
/// </summary>
public static class StableSort
{
    public static void Sort<T>(List<T> list, Comparison<T> compare)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
