using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>
/// Moves a clipped panel to another place and scroll and puts it back where it stood before the first move; a
/// second move goes from that same origin.
/// </summary>
public sealed partial class GUIPanelHelper : Behaviour, ILayoutBound
{
    [Link] public UiPanel? panel { get; private set; }
    public Vector2 originPos = Vector2.Zero;
    public Vector2 originClipOff = Vector2.Zero;

    // Whether the panel stands away from its origin: only then is there a place to go back to.
    private bool moved;

    public void RefreshPosition(Vector2 newPos, Vector2 newClipOff)
    {
        ResetPosition();
        if (panel is null)
        {
            return;
        }

        var pos = panel.Transform.LocalPosition;
        originPos = new Vector2(pos.X, pos.Y);
        originClipOff = panel.ClipOffset;
        panel.Transform.LocalPosition = new Vector3(newPos.X, newPos.Y, 0);
        panel.ClipOffset = newClipOff;
        moved = true;
    }

    public void ResetPosition()
    {
        if (panel is null || !moved)
        {
            return;
        }

        moved = false;
        panel.ClipOffset = originClipOff;
        panel.Transform.LocalPosition = new Vector3(originPos.X, originPos.Y, 0);
    }
}
