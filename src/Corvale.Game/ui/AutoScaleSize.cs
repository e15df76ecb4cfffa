/*
 * Divides the screen size by the design size on each axis and applies the larger ratio over the
 * smaller as a uniform scale, either once or on every Update.
 */
using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>Scales its object by the ratio between the screen's aspect and the design's (never below 1).</summary>
public sealed class AutoScaleSize : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<AutoScaleSize>("AutoScaleSize")
            .Float("m_AspectWidth", c => c.m_AspectWidth, (c, v) => c.m_AspectWidth = v)
            .Float("m_AspectHeight", c => c.m_AspectHeight, (c, v) => c.m_AspectHeight = v)
            .Bool("runOnlyOnce", c => c.runOnlyOnce, (c, v) => c.runOnlyOnce = v);

    public float m_AspectWidth = 1280;
    public float m_AspectHeight = 720;
    public bool runOnlyOnce = true;
    private float tempVal;

    public float Scale => tempVal;

    protected override void Update()
    {
        var loop = EngineLoop.Current;
        var w = loop.ScreenWidth / m_AspectWidth;
        var h = loop.ScreenHeight / m_AspectHeight;
        // On a 1024 by 768 screen with the 1280 by 720 design, w is 0.8 and h about 1.067, so the
        // scale is about 1.333.
        tempVal = w < h ? h / w : w / h;
        Transform.LocalScale = new Vector3(tempVal, tempVal, tempVal);
        if (runOnlyOnce)
        {
            // Disabling itself stops further updates, so later screen changes have no effect until
            // it is enabled again.
            Enabled = false;
        }
    }
}
