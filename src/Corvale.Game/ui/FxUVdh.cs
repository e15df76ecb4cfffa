using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>
/// A sprite-sheet animation that never ends: the frame index keeps growing with time and the texture repeats, so
/// the sheet runs on row after row.
/// </summary>
public sealed class FxUVdh : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<FxUVdh>("FxUVdh")
            .Int("scrollSpeed", c => c.scrollSpeed, (c, v) => c.scrollSpeed = v)
            .Int("countX", c => c.countX, (c, v) => c.countX = v)
            .Int("countY", c => c.countY, (c, v) => c.countY = v);

    public int scrollSpeed = 5;
    public int countX = 4;
    public int countY = 4;
    public float offsetX;
    public float offsetY;
    public Vector2 singleTexSize;
    public float time;

    private readonly UvTarget target = new();

    protected override void Start()
    {
        singleTexSize = new Vector2(1f / countX, 1f / countY);
        target.Bind(SceneObject);
        target.SetScale(singleTexSize);
        time = 0;
    }

    protected override void Update()
    {
        var dt = GameTime.DeltaTime;
        if (!(dt > 0) || countX == 0 || countY == 0)
        {
            return;
        }

        var a = MathF.Floor(time * scrollSpeed);
        offsetX = a / countX;
        offsetY = -(a - a % countX) / countY / countX;
        target.SetOffset(new Vector2(offsetX, offsetY));
        time += dt;
    }
}
