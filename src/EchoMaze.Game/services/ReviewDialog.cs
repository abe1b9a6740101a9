using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The desktop's review dialog: "enjoying the game?" with a rate button that opens the project page and
/// a button to close it. A shade behind it takes the presses meant for the screen under it. Its look is
/// built by <see cref="ReviewDialogUi"/>, like every dialog's by the scene side.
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
        GameEngine.Current.Build(() => dialog = ReviewDialogUi.Build(projectPageUrl));
        dialog!.closed = onClosed;
        return dialog;
    }

    /// <summary>Rate button: opens the project page, then closes.</summary>
    public void OnRateTapped()
    {
        UrlOpener.OpenOrShow(ProjectPageUrl);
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
}
