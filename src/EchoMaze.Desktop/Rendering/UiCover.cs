using Raylib_cs;

namespace EchoMaze.Desktop;

/// <summary>
/// Where the UI elements of one frame paint solid colour: for each element drawn without any
/// see-through, rectangles that lie wholly inside what it paints. Whatever an earlier element would
/// draw there is hidden by the later one, so a wide layer (a dimmed window behind a dialog, the frame
/// of a bar behind its fill) leaves those rectangles out: a software rasteriser pays for every pixel
/// it blends, seen or not.
/// </summary>
internal sealed class UiCover
{
    /// <summary>Pieces a rectangle may be cut into; past it the rest of the cover is not cut out (drawn as before).</summary>
    public const int MaxPieces = 24;

    // Covers stay a pixel inside the shapes, so that no pixel left out depends on how an edge rounds.
    private const float Margin = 1;

    private readonly List<(int Order, Rectangle Rect)> covers = [];
    private readonly List<Rectangle> pieces = [];
    private readonly List<Rectangle> cut = [];

    public void Clear() => covers.Clear();

    /// <summary>The element drawn <paramref name="order"/>th paints this rectangle solid.</summary>
    public void AddRect(int order, Rectangle rect)
    {
        var inner = UiGeometry.Grow(rect, -Margin);
        if (inner.Width > 0 && inner.Height > 0)
        {
            covers.Add((order, inner));
        }
    }

    /// <summary>
    /// The element paints a rounded rectangle solid: the cross inside it that stays clear of the
    /// corners, as two rectangles.
    /// </summary>
    public void AddRounded(int order, Rectangle rect, float radius)
    {
        float r = Math.Clamp(radius, 0, MathF.Min(rect.Width, rect.Height) / 2);
        AddRect(order, rect with { X = rect.X + r, Width = rect.Width - (2 * r) });
        AddRect(order, rect with { Y = rect.Y + r, Height = rect.Height - (2 * r) });
    }

    /// <summary>Whether one element drawn after the <paramref name="order"/>th covers all of <paramref name="bounds"/>.</summary>
    public bool Hides(int order, Rectangle bounds)
    {
        foreach (var (coverOrder, cover) in covers)
        {
            if (coverOrder > order && cover.X <= bounds.X && cover.Y <= bounds.Y
                && cover.X + cover.Width >= bounds.X + bounds.Width && cover.Y + cover.Height >= bounds.Y + bounds.Height)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The parts of <paramref name="rect"/> that no element drawn after the <paramref name="order"/>th
    /// covers, as rectangles that together cover them exactly once. The list is reused by the next call.
    /// </summary>
    public List<Rectangle> Uncovered(int order, Rectangle rect)
    {
        pieces.Clear();
        pieces.Add(rect);
        foreach (var (coverOrder, cover) in covers)
        {
            if (coverOrder <= order || !Overlap(cover, rect))
            {
                continue;
            }

            cut.Clear();
            foreach (var piece in pieces)
            {
                Subtract(piece, cover, cut);
            }

            if (cut.Count > MaxPieces)
            {
                break;
            }

            pieces.Clear();
            pieces.AddRange(cut);
        }

        return pieces;
    }

    /// <summary>What of <paramref name="piece"/> lies outside <paramref name="hole"/>: bands above and below, then left and right of it.</summary>
    private static void Subtract(Rectangle piece, Rectangle hole, List<Rectangle> into)
    {
        float left = MathF.Max(piece.X, hole.X);
        float right = MathF.Min(piece.X + piece.Width, hole.X + hole.Width);
        float top = MathF.Max(piece.Y, hole.Y);
        float bottom = MathF.Min(piece.Y + piece.Height, hole.Y + hole.Height);
        if (left >= right || top >= bottom)
        {
            into.Add(piece);
            return;
        }

        float pieceBottom = piece.Y + piece.Height;
        float pieceRight = piece.X + piece.Width;
        AddIfAny(into, new Rectangle(piece.X, piece.Y, piece.Width, top - piece.Y));
        AddIfAny(into, new Rectangle(piece.X, bottom, piece.Width, pieceBottom - bottom));
        AddIfAny(into, new Rectangle(piece.X, top, left - piece.X, bottom - top));
        AddIfAny(into, new Rectangle(right, top, pieceRight - right, bottom - top));
    }

    private static void AddIfAny(List<Rectangle> into, Rectangle r)
    {
        if (r.Width > 0 && r.Height > 0)
        {
            into.Add(r);
        }
    }

    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
