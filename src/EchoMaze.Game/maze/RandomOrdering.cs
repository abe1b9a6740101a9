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

        Array.Sort(keyed, static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Index.CompareTo(b.Index));
        var ordered = new List<T>(items.Count);
        foreach (var (_, index) in keyed)
        {
            ordered.Add(items[index]);
        }

        return ordered;
    }
}
