using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The game's random ordering: every element gets one draw as its key, in list order, and the list is
/// sorted ascending by key with ties keeping their order. Placement depends on this exact rule.
/// </summary>
internal static class RandomOrdering
{
    public static List<T> Order<T>(IReadOnlyList<T> items)
    {
        var keyed = new (float Key, int Index)[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            keyed[i] = (GameRandom.Value, i);
        }

        // Lists are short (a maze's dead ends, a layer of cells), and the index breaks every tie, so any
        // sort gives this one order; a plain insertion sort needs none of the library's generic sorting
        // types, which a stage build would otherwise load for this alone.
        for (int i = 1; i < keyed.Length; i++)
        {
            var item = keyed[i];
            int j = i - 1;
            while (j >= 0 && Before(item, keyed[j]))
            {
                keyed[j + 1] = keyed[j];
                j--;
            }

            keyed[j + 1] = item;
        }

        var ordered = new List<T>(items.Count);
        foreach (var (_, index) in keyed)
        {
            ordered.Add(items[index]);
        }

        return ordered;
    }

    private static bool Before((float Key, int Index) a, (float Key, int Index) b) =>
        a.Key != b.Key ? a.Key.CompareTo(b.Key) < 0 : a.Index < b.Index;
}
