/*
 * Sets the camera's orthographic size from the screen's shape compared with the design size, once
 * or on every update.
 */
namespace Corvale.Game.Ui;

/// <summary>On a screen narrower than the design aspect, widens the UI camera's view so the design's width fits.</summary>
public sealed class UIAdjustCamera : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UIAdjustCamera>("UIAdjustCamera")
            .Float("m_AspectWidth", c => c.m_AspectWidth, (c, v) => c.m_AspectWidth = v)
            .Float("m_AspectHeight", c => c.m_AspectHeight, (c, v) => c.m_AspectHeight = v)
            .Bool("runOnlyOnce", c => c.runOnlyOnce, (c, v) => c.runOnlyOnce = v);

    public float m_AspectWidth = 1280;
    public float m_AspectHeight = 720;
    public bool runOnlyOnce = true;
    public Camera? m_Camera;

    protected override void Update()
    {
        m_Camera ??= GetComponent<Camera>();
        var loop = EngineLoop.Current;
        var w = loop.ScreenWidth / m_AspectWidth;
        var h = loop.ScreenHeight / m_AspectHeight;
        if (m_Camera is not null)
        {
            // A 960 by 720 screen against 1280 by 720 gives w 0.75 and h 1, so the size is 1.33;
            // equal or wider shapes get 1.
            m_Camera.OrthographicSize = w < h ? h / w : 1;
        }

        // Later screen size changes are then ignored until the component is enabled again.
        if (runOnlyOnce)
        {
            Enabled = false;
        }
    }
}
