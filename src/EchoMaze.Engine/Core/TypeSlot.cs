namespace EchoMaze.Engine;

/// <summary>
/// A small number for each type, handed out the first time the type asks for one: per-engine tables indexed
/// by it stand in for searches by type in paths that run thousands of times in a stage build or a frame
/// (services, the lists by type, which of those lists a new component joins).
/// </summary>
internal static class TypeSlot
{
    private static int last = -1;

    /// <summary>The number of <typeparamref name="T"/>, the same for the whole process.</summary>
    public static int Of<T>() => Slot<T>.Index;

    /// <summary>An array long enough to hold index <paramref name="slot"/>, keeping what it held.</summary>
    public static T[] Room<T>(T[] array, int slot)
    {
        if (slot < array.Length)
        {
            return array;
        }

        var grown = new T[Math.Max(slot + 1, array.Length * 2)];
        array.CopyTo(grown, 0);
        return grown;
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref last);
    }
}
