using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Text;

namespace EchoMaze.Desktop;

/// <summary>
/// The characters the UI font must carry: printable ASCII, the full-width marks of the texts, and every
/// character of every string the game's code holds. The strings are read from the game assembly's own
/// metadata at start-up, so a new text never needs a list kept by hand.
/// </summary>
internal static class TextCodepoints
{
    /// <summary>Marks the texts write in full width ("（", "）", "！") and their usual companions.</summary>
    public const string FullWidthMarks = "（）！？：、。・「」ー";

    /// <summary>Codepoints for the game's texts, in ascending order.</summary>
    public static int[] ForGame() => [.. Collect(typeof(Game.GameScenes).Assembly)];

    public static SortedSet<int> Collect(Assembly assembly)
    {
        var codepoints = new SortedSet<int>();
        for (int c = 0x20; c < 0x7F; c++)
        {
            codepoints.Add(c);
        }

        Add(codepoints, FullWidthMarks);
        foreach (string text in StringsOf(assembly))
        {
            Add(codepoints, text);
        }

        return codepoints;
    }

    /// <summary>Every string literal and string constant in an assembly's metadata.</summary>
    public static unsafe List<string> StringsOf(Assembly assembly)
    {
        var found = new List<string>();
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length))
        {
            return found;
        }

        var reader = new MetadataReader(blob, length);
        // Offset 0 of the heap is the empty string; literals follow one after another.
        var handle = MetadataTokens.UserStringHandle(1);
        int heapSize = reader.GetHeapSize(HeapIndex.UserString);
        while (!handle.IsNil && MetadataTokens.GetHeapOffset(handle) < heapSize)
        {
            found.Add(reader.GetUserString(handle));
            handle = reader.GetNextHandle(handle);
        }

        // Constants used only where they are declared never reach the literal heap.
        foreach (var fieldHandle in reader.FieldDefinitions)
        {
            var constantHandle = reader.GetFieldDefinition(fieldHandle).GetDefaultValue();
            if (constantHandle.IsNil)
            {
                continue;
            }

            var constant = reader.GetConstant(constantHandle);
            if (constant.TypeCode == ConstantTypeCode.String)
            {
                var value = reader.GetBlobReader(constant.Value);
                found.Add(value.ReadUTF16(value.Length));
            }
        }

        return found;
    }

    private static void Add(SortedSet<int> codepoints, string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            // Line breaks and tabs are layout, not glyphs.
            if (!Rune.IsControl(rune))
            {
                codepoints.Add(rune.Value);
            }
        }
    }
}
