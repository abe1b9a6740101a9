using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// A small dialog with a web page's address, for when no browser could be opened for it: the player
/// reads the address and opens it by hand. It only shows the text; nothing in it opens or runs anything.
/// One at a time: a second page replaces the address of the notice already shown.
/// </summary>
public class AddressNotice : Component
{
    public UIText? AddressText;

    /// <summary>The address shown.</summary>
    public string Address => AddressText?.Text ?? "";

    /// <summary>Shows <paramref name="page"/> in the notice of the current scene, building it when there is none.</summary>
    public static AddressNotice Show(Uri page)
    {
        var notice = GameEngine.Current.FindFirst<AddressNotice>();
        if (notice is null)
        {
            GameEngine.Current.Build(() => notice = AddressNoticeUi.Build());
        }

        if (notice!.AddressText is not null)
        {
            notice.AddressText.Text = page.AbsoluteUri;
        }

        return notice;
    }

    /// <summary>The close button and the shade around the panel.</summary>
    public void Close() => Destroy(GameObject);
}
