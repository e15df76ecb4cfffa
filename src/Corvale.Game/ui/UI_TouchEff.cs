using Corvale.Game.Resources;

namespace Corvale.Game.Ui;

/// <summary>
/// A click effect holder: once an effect is set it replays at the point of every UI click. Nothing in the game
/// sets an effect yet, so clicks show nothing until a screen gives it one.
/// </summary>
public sealed partial class UI_TouchEff : Behaviour, ILayoutBound
{
    static UI_TouchEff() => ResettableState.Register(static () => Ins = null);

    public static UI_TouchEff? Ins { get; private set; }

    public LoadingBundle? touchAsset;
    public SceneObject? touchObj;
    public Transform? touchTrans;
    public bool isLoadFinish;

    public static void HideTouchEff() => Ins?.touchObj?.SetActive(false);

    /// <summary>The effect to replay on clicks: a hidden copy of <paramref name="template"/> under the holder.</summary>
    public void SetEffect(SceneObject template, LoadingBundle? asset = null)
    {
        if (touchObj is not null)
        {
            SceneObject.Destroy(touchObj);
        }

        touchAsset?.Destroy();
        touchAsset = asset;
        touchObj = SceneObject.Instantiate(template, Transform, false);
        touchTrans = touchObj.Transform;
        touchTrans.LocalScale = System.Numerics.Vector3.One;
        touchTrans.LocalRotation = System.Numerics.Quaternion.Identity;
        touchObj.SetActive(false);
        isLoadFinish = true;
    }

    /// <summary>One click: the effect moves to the touch and plays again from its start.</summary>
    public void OnClick(SceneObject clicked)
    {
        if (!isLoadFinish || touchObj is null || touchTrans is null || touchObj.IsDestroyed)
        {
            return;
        }

        touchTrans.Position = UiCamera.LastHit;
        touchObj.SetActive(false);
        touchObj.SetActive(true);
    }

    protected override void Awake()
    {
        Ins = this;
        UiCamera.AnyClick += OnClick;
    }

    protected override void OnDestroy()
    {
        UiCamera.AnyClick -= OnClick;
        if (touchObj is not null)
        {
            SceneObject.Destroy(touchObj);
        }

        touchAsset?.Destroy();
        touchAsset = null;
        if (ReferenceEquals(Ins, this))
        {
            Ins = null;
        }
    }
}
