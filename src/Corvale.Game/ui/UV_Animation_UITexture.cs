using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>Scrolls a texture widget's picture at a steady speed in real time, whatever the game's time scale.</summary>
public sealed partial class UV_Animation_UITexture : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UV_Animation_UITexture>("UV_Animation_UITexture")
            .Vector2("offsetSpeed", c => c.offsetSpeed, (c, v) => c.offsetSpeed = v);

    /// <summary>Texture widths and heights per second.</summary>
    public Vector2 offsetSpeed;
    [Link] public UiTexture? uiTex { get; private set; }
    public RectF temp;

    protected override void Update()
    {
        if (uiTex is null)
        {
            return;
        }

        var dt = GameTime.UnscaledDeltaTime;
        temp = uiTex.UvRect;
        temp = temp with { X = temp.X + offsetSpeed.X * dt, Y = temp.Y + offsetSpeed.Y * dt };
        uiTex.UvRect = temp;
    }
}
