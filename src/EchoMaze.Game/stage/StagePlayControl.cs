using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Shows the hub's play control only while the selected symbol is a stage: on the entry past the last
/// stage a press would do nothing, so the control is not offered there.
/// </summary>
public class StagePlayControl : Component
{
    public StageObjectHolder? Holder;
    public UIButton? Button;

    protected override void LateUpdate()
    {
        if (Holder is not null && Button is not null)
        {
            Button.Enabled = Holder.IsSelectionPlayable;
        }
    }
}
