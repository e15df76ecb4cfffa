/*
 * Blends a transform's local scale to three configured values and, where a widget is present,
 * moves its pivot first. Awake and Start record the scale, pivot and position that ResetStatus
 * restores; Prepare reads the starting scale and changes the pivot; Lerp and OnActionIsDone write
 * only the scale. The targets are read afresh at each step, so changing one during a run bends the
 * rest of the blend.
 */
using System.Numerics;

namespace Corvale.Game.Ui.Actions;

/// <summary>
/// Scales the object to the three target values. With a widget rectangle on the object the pivot moves to
/// <see cref="Pivot"/> first (the rectangle staying in place), so the scale grows around that point; a reset
/// restores the pivot and position taken before the first frame.
/// </summary>
public sealed class TweenTransformScaleTo : TweenActionBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        BindBase(r.Register<TweenTransformScaleTo>("TweenTransformScaleTo"))
            .Float("toScaleX", c => c.toScaleX, (c, v) => c.toScaleX = v)
            .Float("toScaleY", c => c.toScaleY, (c, v) => c.toScaleY = v)
            .Float("toScaleZ", c => c.toScaleZ, (c, v) => c.toScaleZ = v)
            .Vector2("pivot", c => c.pivot, (c, v) => c.pivot = v);

    public float toScaleX = 1;
    public float toScaleY = 1;
    public float toScaleZ = 1;
    public Vector2 pivot = new(0.5f, 0.5f);
    private Vector3 originalScale;
    /// <summary>
    /// Holds Transform.LocalPosition as read in Start, not an anchored position.
    /// </summary>
    private Vector3 originalAnchoredPosition;
    private Vector2 originalPivot;
    /// <summary>
    /// False until Start has found a widget; a reset before that restores the scale alone, since no
    /// pivot or position has been recorded yet.
    /// </summary>
    private bool hasOriginalValues;
    private float fromScaleX;
    private float fromScaleY;
    private float fromScaleZ;
    private float valueX;
    private float valueY;
    private float valueZ;
    private UiWidget? rectTrans;
    private bool rectLooked;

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

    public float ToScaleZ
    {
        get => toScaleZ;
        set => toScaleZ = value;
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    public Vector3 Value => new(valueX, valueY, valueZ);

    /// <summary>The object's rectangle, looked up on first use.</summary>
    public UiWidget? RectTrans
    {
        get
        {
            if (!rectLooked)
            {
                // Set before the lookup and whatever it finds, so a missing widget is remembered
                // too and one added later is not noticed.
                rectLooked = true;
                rectTrans = GetComponent<UiWidget>();
            }

            return rectTrans;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        originalScale = Transform.LocalScale;
    }

    protected override void Start()
    {
        if (RectTrans is { } rt)
        {
            originalAnchoredPosition = Transform.LocalPosition;
            originalPivot = rt.Pivot;
            hasOriginalValues = true;
        }
    }

    public override void Prepare()
    {
        base.Prepare();
        var s = Transform.LocalScale;
        fromScaleX = s.X;
        fromScaleY = s.Y;
        fromScaleZ = s.Z;
        if (RectTrans is { } rt)
        {
            // Runs after the starting scale is read and before the first Lerp, so the whole blend
            // uses the new pivot.
            Mathematics.ChangePivot(rt, pivot);
        }
    }

    public override void Lerp(float normalizedTime)
    {
        valueX = Mathematics.LerpFloat(fromScaleX, toScaleX, normalizedTime);
        valueY = Mathematics.LerpFloat(fromScaleY, toScaleY, normalizedTime);
        valueZ = Mathematics.LerpFloat(fromScaleZ, toScaleZ, normalizedTime);
        Transform.LocalScale = new Vector3(valueX, valueY, valueZ);
    }

    public override void OnActionIsDone()
    {
        base.OnActionIsDone();
        Transform.LocalScale = new Vector3(toScaleX, toScaleY, toScaleZ);
    }

    public override void ResetStatus()
    {
        Transform.LocalScale = originalScale;
        if (RectTrans is { } rt && hasOriginalValues)
        {
            // Prepare's pivot change keeps the rectangle in place, so pivot and position belong
            // together and both go back; the position is written last and is the value that
            // stands.
            rt.Pivot = originalPivot;
            Transform.LocalPosition = originalAnchoredPosition;
        }
    }
}
