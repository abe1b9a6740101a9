/*
 * Builds the notice's object tree in one call and returns its component, so the caller needs no
 * further wiring to close it. The component is created first because the shade and the button both
 * take its Close method as their handler. The request and button label are filled from the game's
 * texts here, while the address label is left for later.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The address notice's look: a shade, a card with the request and the address, and a close button.</summary>
internal static class AddressNoticeUi
{
    private static readonly Color Ink = Color.FromHex(0x2B2D42);

    public static AddressNotice Build()
    {
        var root = new GameObject(nameof(AddressNotice));
        var notice = root.AddComponent<AddressNotice>();
        UiParts.Shade(root, 0.45f, notice.Close);

        var panel = UiParts.Element<UIImage>(root, "NoticeCard", Vector2.Zero, new Vector2(760, 260));
        panel.Anchor = new Vector2(0.5f, 0.5f);
        panel.AnchorToWindow = true;
        panel.Shape = UIShape.Panel;
        panel.Color = Color.FromHex(0xFFFDF6);
        var card = panel.GameObject;

        // At 700 wide in a 760 card, the text leaves 60 units spare across; keep that when
        // resizing either.
        var request = UiParts.Element<UIText>(card, "Message", new Vector2(0, 74), new Vector2(700, 46));
        request.Anchor = new Vector2(0.5f, 0.5f);
        request.FontSize = 32;
        request.ShrinkToFit = true;
        request.Color = Ink;
        request.Text = GameTexts.AddressNotice.Text;

        var address = UiParts.Element<UIText>(card, "Address", new Vector2(0, 10), new Vector2(700, 44));
        address.Anchor = new Vector2(0.5f, 0.5f);
        address.FontSize = 30;
        address.ShrinkToFit = true;
        address.Color = Color.FromHex(0x1F6FD1);
        // Build sets no text on this label; the address has to be written through this reference.
        notice.AddressText = address;

        var close = UiParts.Element<UIButton>(card, "CloseButton", new Vector2(0, -78), new Vector2(220, 64));
        close.Anchor = new Vector2(0.5f, 0.5f);
        close.Label = GameTexts.Close.Text;
        close.Color = Color.FromHex(0x9AA3B8);
        close.IconColor = Color.White;
        close.IsPrimary = true;
        close.OnClick = notice.Close;
        return notice;
    }
}
