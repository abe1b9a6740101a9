using System.Globalization;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The dialog shown at a clear, with the points earned.</summary>
public class ClearDialog : Component
{
    public UIText? ClearMessage;

    public void SetClearMessage(int oldExp, int clearPoint)
    {
        if (ClearMessage is not null)
        {
            ClearMessage.Text = clearPoint.ToString(CultureInfo.InvariantCulture) + "pt";
        }
    }
}
