using System.Numerics;
using EchoMaze.Engine;
using static EchoMaze.Game.UiParts;

namespace EchoMaze.Game;

/// <summary>
/// The hub's column of entries at the top left, under the points: each entry a button one below the
/// other, in the order added. A new feature of the hub adds its entry here and gets a place that
/// clears the carousel.
/// </summary>
internal sealed class HubMenu
{
    /// <summary>Left and top margin of the column, and the gap between entries.</summary>
    public const float Margin = 24;
    public const float Gap = 12;
    public static readonly Vector2 EntrySize = new(280, 60);

    /// <summary>Where the first entry's top edge lies below the canvas top: under the points chip.</summary>
    public const float FirstEntryTop = Margin + PointsChipHeight + Gap;
    public const float PointsChipHeight = 56;

    private static readonly Color EntryColor = Color.FromHex(0xFFFDF6, 0.94f);

    private int count;

    /// <summary>The top-left corner (x right, y down from the canvas top) of the next entry.</summary>
    public Vector2 NextSlot => new(Margin, FirstEntryTop + (count * (EntrySize.Y + Gap)));

    /// <summary>Adds an entry under the last one.</summary>
    public UIButton Add(string name, string label, Action onClick, Color? color = null, Color? ink = null)
    {
        var slot = NextSlot;
        var button = Element<UIButton>(null, name, new Vector2(slot.X, -slot.Y), EntrySize);
        button.Anchor = new Vector2(0, 1);
        button.AnchorToWindow = true;
        button.Pivot = new Vector2(0, 1);
        button.Label = label;
        button.Color = color ?? EntryColor;
        button.IconColor = ink ?? LevelUpDialogUi.Ink;
        button.OnClick = onClick;
        count++;
        return button;
    }

    /// <summary>The chip above the entries that always shows the player's unspent points.</summary>
    public static void PointsChip()
    {
        var chip = Element<UIImage>(null, "PointsChip", new Vector2(Margin, -Margin), new Vector2(EntrySize.X, PointsChipHeight));
        chip.Anchor = new Vector2(0, 1);
        chip.AnchorToWindow = true;
        chip.Pivot = new Vector2(0, 1);
        chip.Shape = UIShape.RoundedRectangle;
        chip.Color = Color.FromHex(0x1E2547, 0.78f);
        var text = FillText(chip.GameObject, "PointsText", 28, Color.FromHex(0xFFE27A));
        chip.GameObject.AddComponent<PointsView>().PointText = text;
    }
}
