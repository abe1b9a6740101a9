using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The desktop's review dialog: "enjoying the game?" with a rate button that opens the project page and
/// a button to close it. A shade behind it takes the presses meant for the screen under it.
/// </summary>
public class ReviewDialog : Component
{
    public UIText? Message;
    public string ProjectPageUrl = "";

    private Action? closed;
    private bool isClosed;

    public bool IsClosed => isClosed;

    /// <summary>Builds the dialog in the current scene; <paramref name="onClosed"/> runs once when it goes.</summary>
    public static ReviewDialog Show(string projectPageUrl, Action onClosed)
    {
        ReviewDialog? dialog = null;
        GameEngine.Current.Build(() => dialog = Build(projectPageUrl));
        dialog!.closed = onClosed;
        return dialog;
    }

    /// <summary>Rate button: opens the project page, then closes.</summary>
    public void OnRateTapped()
    {
        UrlOpener.Open(ProjectPageUrl);
        Close();
    }

    /// <summary>Later button: closes without rating.</summary>
    public void OnLaterTapped() => Close();

    protected override void OnDestroy() => Close();

    private void Close()
    {
        if (isClosed)
        {
            return;
        }

        isClosed = true;
        Destroy(GameObject);
        closed?.Invoke();
    }

    private static ReviewDialog Build(string projectPageUrl)
    {
        var root = new GameObject("ReviewDialog");
        var dialog = root.AddComponent<ReviewDialog>();
        dialog.ProjectPageUrl = projectPageUrl;

        // Presses on the shade go nowhere instead of to the controls and the touch list beneath it.
        UiParts.Shade(root, 0.35f);

        var panel = Child(root, "Panel").AddComponent<UIImage>();
        panel.Anchor = new Vector2(0.5f, 0.5f);
        panel.Size = new Vector2(560, 300);
        panel.Shape = UIShape.RoundedRectangle;
        panel.Color = Color.FromHex(0xFFF8EC);

        dialog.Message = Child(root, "Message").AddComponent<UIText>();
        dialog.Message.Anchor = new Vector2(0.5f, 0.5f);
        dialog.Message.Position = new Vector2(0, 60);
        dialog.Message.Size = new Vector2(520, 120);
        dialog.Message.FontSize = 34;
        dialog.Message.Color = Color.FromHex(0x3A3350);
        dialog.Message.Text = GameTexts.ReviewMessage.Text;

        var rate = Button(root, "RateButton", new Vector2(-130, -80), GameTexts.ReviewRate.Text, Color.FromHex(0xFF8A3D));
        rate.OnClick = dialog.OnRateTapped;
        var later = Button(root, "LaterButton", new Vector2(130, -80), GameTexts.ReviewLater.Text, Color.FromHex(0x9AA3B8));
        later.OnClick = dialog.OnLaterTapped;
        return dialog;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    private static UIButton Button(GameObject parent, string name, Vector2 position, string label, Color color)
    {
        var button = Child(parent, name).AddComponent<UIButton>();
        button.Anchor = new Vector2(0.5f, 0.5f);
        button.Position = position;
        button.Size = new Vector2(210, 72);
        button.Label = label;
        button.Color = color;
        button.IconColor = Color.White;
        return button;
    }
}
