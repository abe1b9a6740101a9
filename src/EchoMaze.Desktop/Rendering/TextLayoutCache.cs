using EchoMaze.Engine;
using Raylib_cs;

namespace EchoMaze.Desktop;

/// <summary>
/// The last layout of each element's text, kept while its text, box, size and alignment stay the same:
/// most texts do not change from frame to frame, and laying one out splits strings and measures glyphs.
/// </summary>
internal sealed class TextLayoutCache
{
    private const int PurgeAbove = 256;

    private readonly Dictionary<UIElement, Entry> entries = [];
    private readonly List<UIElement> gone = [];

    /// <summary>The widest line of the text at a size.</summary>
    public float Widest(UIElement owner, string text, float size, UiFont font)
    {
        var entry = EntryOf(owner);
        if (!ReferenceEquals(entry.WidestText, text) || entry.WidestSize != size)
        {
            entry.WidestText = text;
            entry.WidestSize = size;
            entry.Widest = UiTextLayout.Widest(text, new FontMeasure(font, size));
        }

        return entry.Widest;
    }

    public List<TextLine> Arrange(UIElement owner, string text, Rectangle box, float size, TextAlignment alignment, UiFont font)
    {
        var entry = EntryOf(owner);
        if (!ReferenceEquals(entry.Text, text) || !Same(entry.Box, box) || entry.Size != size || entry.Alignment != alignment)
        {
            // The entry's list is laid out again in place: a text that changes every frame allocates nothing.
            UiTextLayout.Arrange(text, box, size, alignment, new FontMeasure(font, size), entry.Lines);
            entry.Text = text;
            entry.Box = box;
            entry.Size = size;
            entry.Alignment = alignment;
        }

        return entry.Lines;
    }

    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    private Entry EntryOf(UIElement owner)
    {
        if (!entries.TryGetValue(owner, out var entry))
        {
            if (entries.Count > PurgeAbove)
            {
                Purge();
            }

            entry = new Entry();
            entries[owner] = entry;
        }

        return entry;
    }

    /// <summary>Forgets destroyed elements (a scene change leaves a whole screen of them).</summary>
    private void Purge()
    {
        gone.Clear();
        foreach (var owner in entries.Keys)
        {
            if (!owner.IsAlive)
            {
                gone.Add(owner);
            }
        }

        foreach (var owner in gone)
        {
            entries.Remove(owner);
        }
    }

    private readonly struct FontMeasure(UiFont font, float size) : ILineMeasure
    {
        public float Width(string line) => font.Measure(line, size).X;
    }

    private sealed class Entry
    {
        public string? Text { get; set; }

        public Rectangle Box { get; set; }

        public float Size { get; set; }

        public TextAlignment Alignment { get; set; }

        public List<TextLine> Lines { get; } = [];

        public string? WidestText { get; set; }

        public float WidestSize { get; set; }

        public float Widest { get; set; }
    }
}
