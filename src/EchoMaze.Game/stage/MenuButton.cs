using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The menu toggle: shows and hides its entries; one entry opens the privacy policy.</summary>
public class MenuButton : Component
{
    public List<GameObject> ChildObjects = [];

    /// <summary>The privacy-policy page, from the build settings.</summary>
    public string PrivacyPolicyUrl = "";

    private bool isTapped;

    public bool IsTapped => isTapped;

    public void OnMenuButtonTapped()
    {
        isTapped = !isTapped;
        foreach (var child in ChildObjects)
        {
            child.SetActive(isTapped);
        }
    }

    public void OnPrivacyPolicyTapped() => UrlOpener.OpenOrShow(PrivacyPolicyUrl);
}
