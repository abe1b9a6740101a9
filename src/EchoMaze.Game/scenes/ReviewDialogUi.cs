/*
 * Assembles the review dialog in one call and returns its component. That component sits on the
 * root object, and the shade, panel, message and buttons are all added under the same root.
 * Nothing is kept here: both buttons call the dialog's own tap handlers.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The review dialog's look: a shade, a panel with the message, and the rate and later buttons.</summary>
internal static class ReviewDialogUi
{
    public static ReviewDialog Build(string projectPageUrl)
    {
        var root = new GameObject("ReviewDialog");
        var dialog = root.AddComponent<ReviewDialog>();
        dialog.ProjectPageUrl = projectPageUrl;

        // Presses on the shade go nowhere instead of to the controls and the touch list beneath it.
        UiParts.Shade(root, 0.35f);

        // Everything is placed from the middle of the screen, so the sizes must fit together by
        // hand. The panel reaches 280 to each side and 150 up and down; the message takes 0 to 120
        // above the middle.
        var panel = UiParts.Element<UIImage>(root, "Panel", Vector2.Zero, new Vector2(560, 300));
        panel.Anchor = new Vector2(0.5f, 0.5f);
        panel.Shape = UIShape.RoundedRectangle;
        panel.Color = Color.FromHex(0xFFF8EC);

        dialog.Message = UiParts.Element<UIText>(root, "Message", new Vector2(0, 60), new Vector2(520, 120));
        dialog.Message.Anchor = new Vector2(0.5f, 0.5f);
        dialog.Message.FontSize = 34;
        dialog.Message.Color = Color.FromHex(0x3A3350);
        dialog.Message.Text = GameTexts.ReviewMessage.Text;

        var rate = Button(root, "RateButton", new Vector2(-130, -80), GameTexts.ReviewRate.Text, Color.FromHex(0xFF8A3D));
        rate.OnClick = dialog.OnRateTapped;
        var later = Button(root, "LaterButton", new Vector2(130, -80), GameTexts.ReviewLater.Text, Color.FromHex(0x9AA3B8));
        later.OnClick = dialog.OnLaterTapped;
        return dialog;
    }

    /// <summary>
    /// At 210 wide and 130 from the middle, each button covers 25 to 235 sideways, which leaves a
    /// gap of 50 between the two.
    /// </summary>
    private static UIButton Button(GameObject parent, string name, Vector2 position, string label, Color color)
    {
        var button = UiParts.Element<UIButton>(parent, name, position, new Vector2(210, 72));
        button.Anchor = new Vector2(0.5f, 0.5f);
        button.Label = label;
        button.Color = color;
        button.IconColor = Color.White;
        return button;
    }
}
