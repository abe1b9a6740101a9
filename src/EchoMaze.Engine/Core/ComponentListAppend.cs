using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace EchoMaze.Engine;

/// <summary>
/// Appends a component to a list of components through a reference to its new slot. An ordinary add
/// stores into a <see cref="Component"/>[], and every such store checks the component's own type against
/// the array's (the array could be of a derived type); a stage build adds some thirty thousand components
/// to the engine's and the objects' lists. The list grows exactly as by <see cref="List{T}.Add"/>.
/// </summary>
internal static class ComponentListAppend
{
    public static void Append(List<Component> list, Component component)
    {
        int count = list.Count;
        CollectionsMarshal.SetCount(list, count + 1);
        Unsafe.Add(ref MemoryMarshal.GetReference(CollectionsMarshal.AsSpan(list)), count) = component;
    }
}
