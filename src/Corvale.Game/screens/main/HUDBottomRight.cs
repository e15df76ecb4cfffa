using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Main;

/// <summary>The bottom-right function menu, with a red dot on the welfare button while a reward is open.</summary>
public sealed partial class HUDBottomRight : HUDMenuBase, ILayoutBound, ILittleRedPointable
{
    /// <summary>Engine seconds between two questions to the activity manager.</summary>
    public const float WelfareRefreshSeconds = 10f;

    public SceneObject? welfareBtn;
    public float refreshTime;
    public bool isHaveWelfare;

    /// <summary>The engine clock in seconds; the frame time by default.</summary>
    public Func<float> Now { get; set; } = static () => (float)GameTime.Time;

    /// <summary>Whether a welfare reward is open; the activity manager by default.</summary>
    public Func<bool> HaveWelfare { get; set; } = static () => AppInterface.ClientHub?.CActivity.IsHaveWelfare ?? false;

    public void Init(SceneObject? unit)
    {
        Init(ClientHUD.MenuType.Hud_BottomRight, unit);
        foreach (var u in UnitPrefs)
        {
            if (u.HUDConfig?.f_FuncKey == ClientHUD.Welfare)
            {
                welfareBtn = u.SceneObject;
            }
        }
    }

    public IEnumerable<LittleRedPoint?>? GetLittleRedPoint()
    {
        if (welfareBtn is not null)
        {
            yield return new LittleRedPoint(welfareBtn, HUDTopRight.DotOffset, HasWelfareBtnRedPoint);
        }
    }

    /// <summary>The welfare state, asked again at most once in ten seconds of engine time.</summary>
    public bool HasWelfareBtnRedPoint()
    {
        var now = Now();
        if (now - refreshTime >= WelfareRefreshSeconds)
        {
            refreshTime = now;
            isHaveWelfare = HaveWelfare();
        }

        return isHaveWelfare;
    }

    protected override void Start() => LittleRedPointManager.Singleton.Register(this);
}
