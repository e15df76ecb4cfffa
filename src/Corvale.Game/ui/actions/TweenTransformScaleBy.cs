/*
 * Blends a transform's local scale from its value at Prepare to that value plus one delta per
 * axis. Prepare works out both ends, so it must run before Lerp, and a delta changed during a run
 * counts only from the next Prepare. The scale read in Awake is exposed through OriginalScale and
 * plays no part in the blend.
 */
using System.Numerics;

namespace Corvale.Game.Ui.Actions;

/// <summary>Grows the object's local scale by the three deltas from its scale when prepared.</summary>
public sealed class TweenTransformScaleBy : TweenActionBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        BindBase(r.Register<TweenTransformScaleBy>("TweenTransformScaleBy"))
            .Float("deltaScaleX", c => c.deltaScaleX, (c, v) => c.deltaScaleX = v)
            .Float("deltaScaleY", c => c.deltaScaleY, (c, v) => c.deltaScaleY = v)
            .Float("deltaScaleZ", c => c.deltaScaleZ, (c, v) => c.deltaScaleZ = v);

    public float deltaScaleX;
    public float deltaScaleY;
    public float deltaScaleZ;
    private Vector3 originalScale;
    private Vector3 fromScale;
    private Vector3 toScale;

    public float DeltaScaleX
    {
        get => deltaScaleX;
        set => deltaScaleX = value;
    }

    public float DeltaScaleY
    {
        get => deltaScaleY;
        set => deltaScaleY = value;
    }

    public float DeltaScaleZ
    {
        get => deltaScaleZ;
        set => deltaScaleZ = value;
    }

    public Vector3 OriginalScale => originalScale;

    protected override void Awake()
    {
        base.Awake();
        originalScale = Transform.LocalScale;
    }

    public override void Prepare()
    {
        base.Prepare();
        fromScale = Transform.LocalScale;
        // The deltas are added, not multiplied: a scale of (2, 2, 2) with deltas (0.5, 0, -1) ends
        // at (2.5, 2, 1).
        toScale = fromScale + new Vector3(deltaScaleX, deltaScaleY, deltaScaleZ);
    }

    public override void Lerp(float normalizedTime) => Transform.LocalScale = Mathematics.LerpVec3(fromScale, toScale, normalizedTime);

    public override void OnActionIsDone()
    {
        base.OnActionIsDone();
        Transform.LocalScale = toScale;
    }
}
