using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>
/// Animates the texture of an effect: either frame by frame through a sheet of <see cref="countX"/> x
/// <see cref="countY"/> cells (a row per <see cref="countX"/> frames, from the bottom row up), or by scrolling the
/// texture by (<see cref="ox"/>, <see cref="oy"/>) a frame. It drives every material of the object's renderer, or
/// the texture rectangle of its texture widget.
/// </summary>
public sealed class UVAnimCtrl : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UVAnimCtrl>("UVAnimCtrl")
            .Bool("loop", c => c.loop, (c, v) => c.loop = v)
            .Float("scrollSpeed", c => c.scrollSpeed, (c, v) => c.scrollSpeed = v)
            .Float("countX", c => c.countX, (c, v) => c.countX = v)
            .Float("countY", c => c.countY, (c, v) => c.countY = v)
            .Float("offsetX", c => c.offsetX, (c, v) => c.offsetX = v)
            .Float("offsetY", c => c.offsetY, (c, v) => c.offsetY = v)
            .Bool("isOffset", c => c.isOffset, (c, v) => c.isOffset = v)
            .Float("ox", c => c.ox, (c, v) => c.ox = v)
            .Float("oy", c => c.oy, (c, v) => c.oy = v)
            .Bool("isEnable", c => c._isEnable, (c, v) => c._isEnable = v);

    public bool loop = true;
    public float scrollSpeed = 5;
    public float countX = 4;
    public float countY = 4;
    public float offsetX;
    public float offsetY;
    public Vector2 singleTextureSize;
    public float _frame;
    public float stepx;
    public float stepy;
    public bool isOffset;
    public float ox;
    public float oy;
    public bool _isEnable = true;

    private readonly UvTarget target = new();

    /// <summary>Whether it animates; turning it on enables the component again.</summary>
    public bool isEnable
    {
        get => _isEnable;
        set
        {
            _isEnable = value;
            if (value)
            {
                Enabled = true;
            }
        }
    }

    protected override void Awake()
    {
        singleTextureSize = new Vector2(1 / countX, 1 / countY);
        target.Bind(SceneObject);
        target.SetScale(singleTextureSize);
    }

    protected override void Update()
    {
        if (!_isEnable)
        {
            Enabled = false;
            return;
        }

        UpdateFrame();
    }

    /// <summary>One step of the animation, as each frame takes.</summary>
    public void UpdateFrame()
    {
        if (!(isOffset ? Scroll() : NextCell(GameTime.DeltaTime)))
        {
            return;
        }

        target.SetOffset(new Vector2(offsetX, offsetY));
    }

    private bool NextCell(float dt)
    {
        if (stepy >= countY)
        {
            if (!loop)
            {
                return false;
            }

            stepy = 0;
        }

        _frame += dt;
        stepx = MathF.Floor(_frame * scrollSpeed);
        offsetX = stepx / countX;
        if (stepx >= countX)
        {
            stepy += 1;
            _frame = 0;
        }

        offsetY = stepy / countY;
        return true;
    }

    private bool Scroll()
    {
        if (loop)
        {
            offsetX = Wrap(offsetX);
            offsetY = Wrap(offsetY);
        }
        else if (offsetX is < -1 or > 1 || offsetY is < -1 or > 1)
        {
            return false;
        }

        offsetX += ox;
        offsetY += oy;
        return true;
    }

    private static float Wrap(float v) => v < -1 ? v + 1 : v > 1 ? v - 1 : v;
}
