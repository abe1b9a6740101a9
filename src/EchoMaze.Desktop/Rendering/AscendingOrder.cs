namespace EchoMaze.Desktop;

/// <summary>
/// The ascending order of a primitive as a comparison of our own, for sorts in the frame: the default sort of
/// a primitive builds its helper type by reflection, which the shipped precompiled image lacks, so the first
/// frame that sorts compiled some of its methods and sorted unoptimised until they were compiled again.
/// </summary>
internal static class AscendingOrder<T>
    where T : IComparable<T>
{
    public static readonly Comparison<T> Comparison = static (a, b) => a.CompareTo(b);
}
