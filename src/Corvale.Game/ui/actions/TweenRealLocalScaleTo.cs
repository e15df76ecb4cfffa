using System.Numerics;

namespace Corvale.Game.Ui.Actions;

/// <summary>
/// Scales x and y towards <c>toScaleX</c>, <c>toScaleY</c>; its end value and its reset are relative to the
/// given origin scale (end = origin · to), z is left alone.
/// </summary>
public sealed class TweenRealLocalScaleTo : TweenActionBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        BindBase(r.Register<TweenRealLocalScaleTo>("TweenRealLocalScaleTo"))
            .Float("toScaleX", c => c.toScaleX, (c, v) => c.toScaleX = v)
            .Float("toScaleY", c => c.toScaleY, (c, v) => c.toScaleY = v)
            .Float("originX", c => c.originX, (c, v) => c.originX = v)
            .Float("originY", c => c.originY, (c, v) => c.originY = v);

    public float toScaleX = 1;
    public float toScaleY = 1;
    public float originX = 1;
    public float originY = 1;
    private float fromScaleX;
    private float fromScaleY;
    private float valueX;
    private float valueY;
    private bool isAwaked;

    public float ToScaleX
    {
        get => toScaleX;
        set => toScaleX = value;
    }

    public float ToScaleY
    {
        get => toScaleY;
        set => toScaleY = value;
    }

    public Vector2 Value => new(valueX, valueY);

    protected override void Awake()
    {
        base.Awake();
        isAwaked = true;
    }

    public override void Prepare()
    {
        // An object that has never been active has not run its creation hook yet.
        if (!isAwaked)
        {
            Awake();
        }

        base.Prepare();
        var s = Transform.LocalScale;
        fromScaleX = s.X;
        fromScaleY = s.Y;
    }

    public override void Lerp(float normalizedTime)
    {
        valueX = Mathematics.LerpFloat(fromScaleX, toScaleX, normalizedTime);
        valueY = Mathematics.LerpFloat(fromScaleY, toScaleY, normalizedTime);
        Transform.LocalScale = new Vector3(valueX, valueY, Transform.LocalScale.Z);
    }

    public override void OnActionIsDone()
    {
        base.OnActionIsDone();
        Transform.LocalScale = new Vector3(originX * toScaleX, originY * toScaleY, Transform.LocalScale.Z);
    }

    public override void ResetStatus() => Transform.LocalScale = new Vector3(originX, originY, Transform.LocalScale.Z);
}
