using System.Numerics;
using Corvale.Game.Dance;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The Bubble mode's window: its first child is the note layer in which the pool places every bubble, ring, hold
/// effect and burst, at the chart's positions. It makes the mode's atlas known as it shows, before the note templates
/// that draw with it load, and maps the pointer onto the note layer.
/// </summary>
public sealed partial class UI_DanceBubble : UIPanelBase, ILayoutBound, IBubbleWindow
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_DanceBubble>("UI_DanceBubble")
            .Curve("ballBounceCurve", c => c.ballBounceCurve, (c, v) => c.ballBounceCurve = v);

    /// <summary>The atlas the bubbles, rings and bursts draw with.</summary>
    public const string AtlasName = "atlas_bubble";

    [Link] public SceneObject? effectsRoot { get; private set; }
    public TweenCurve? ballBounceCurve;

    /// <summary>A challenge effect and its object; nothing in the mode fills them.</summary>
    public LoadingBundle? challengeAsset;
    public SceneObject? challengeObj;

    public Transform? NoteRoot => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    public static void Create(Action<IBubbleWindow?> ready) =>
        UIManager.ShowUISync(UIFlag.ui_dance_bubble, UIFlag.ui_dance_bubble, UIFlag.none, false, ready, UIFlag.none);

    public Vector3 PointerAt(Vector2 screen) => UiRoot.Of(Transform)?.ScreenToWorld(screen) ?? new Vector3(screen, 0);

    public Vector2 ScreenOf(Vector2 layerPoint)
    {
        var world = NoteRoot?.TransformPoint(new Vector3(layerPoint, 0)) ?? new Vector3(layerPoint, 0);
        return UiRoot.Of(Transform)?.WorldToScreen(world) ?? new Vector2(world.X, world.Y);
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        if (!SharedUiAssets.LoadAtlas(AtlasName))
        {
            Log.Warning($"The Bubble atlas '{AtlasName}' did not load; the bubbles are drawn without it.");
        }

        (wndData.exData as Action<IBubbleWindow?>)?.Invoke(this);
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        if (challengeObj is not null)
        {
            SceneObject.Destroy(challengeObj);
            challengeObj = null;
        }

        challengeAsset?.Destroy();
        challengeAsset = null;
    }

    public void OnShowUltimateChallengeEffect()
    {
    }

    public void InvokHideChallenge() => challengeObj?.SetActive(false);

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_dance_bubble;
}
