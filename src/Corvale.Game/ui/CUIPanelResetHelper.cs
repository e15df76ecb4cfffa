using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>Puts a scrolled panel back to its first scroll, or scrolls it sideways to a given clip offset.</summary>
public sealed partial class CUIPanelResetHelper : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<CUIPanelResetHelper>("CUIPanelResetHelper")
            .Vector2("initPanelClipOffset", c => c.initPanelClipOffset, (c, v) => c.initPanelClipOffset = v)
            .Vector3("initPanelLocalPos", c => c.initPanelLocalPos, (c, v) => c.initPanelLocalPos = v);

    [Link] public UiPanel? panel { get; private set; }
    public Vector2 initPanelClipOffset = Vector2.Zero;
    public Vector3 initPanelLocalPos = Vector3.Zero;

    public void ResetScroll()
    {
        if (panel is null)
        {
            return;
        }

        panel.ClipOffset = initPanelClipOffset;
        panel.Transform.LocalPosition = initPanelLocalPos;
    }

    /// <summary>The clip offset, with the panel moved the other way so the content scrolls under a still frame.</summary>
    public void SetPanelClipOff(Vector2 vec2)
    {
        if (panel is null)
        {
            return;
        }

        panel.ClipOffset = vec2;
        panel.Transform.LocalPosition = new Vector3(-vec2.X, 0, 0);
    }
}
