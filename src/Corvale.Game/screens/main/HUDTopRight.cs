/*
 * Builds the top-right menu and offers red dots for four of its buttons. Init lets the base class
 * create the buttons, then picks out the four by function key. Start registers the menu with the
 * red-dot manager, which can ask GetLittleRedPoint for the dots. Those are built from the button
 * fields, so Init has to run before the sequence is enumerated.
 */
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Main;

/// <summary>The top-right function menu, with red dots on the social, lucky-club, page and survey buttons.</summary>
public sealed partial class HUDTopRight : HUDMenuBase, ILayoutBound, ILittleRedPointable
{
    public static readonly Vector3 DotOffset = new(-5, -10, 0);

    public SceneObject? socialBtn;
    public SceneObject? wishBtn;
    public SceneObject? fbBtn;
    public SceneObject? surveyBtn;

    public void Init(SceneObject? TemplateUnit)
    {
        Init(ClientHUD.MenuType.Hud_TopRight, TemplateUnit);
        // UnitPrefs was filled by the base Init just above. A key with no row leaves its field
        // null, and if two rows share a key the later one wins.
        foreach (var unit in UnitPrefs)
        {
            switch (unit.HUDConfig?.f_FuncKey)
            {
                case ClientHUD.Social:
                    socialBtn = unit.SceneObject;
                    break;
                case ClientHUD.Wish:
                    wishBtn = unit.SceneObject;
                    break;
                case ClientHUD.Facebook:
                    fbBtn = unit.SceneObject;
                    break;
                case ClientHUD.Survey:
                    surveyBtn = unit.SceneObject;
                    break;
            }
        }
    }

    /// <summary>
    /// Being an iterator, this reads the button fields only while it is enumerated, and a null
    /// button yields no dot.
    /// </summary>
    public IEnumerable<LittleRedPoint?>? GetLittleRedPoint()
    {
        if (socialBtn is not null)
        {
            yield return new LittleRedPoint(socialBtn, DotOffset,
                static () => (LittleRedPointHelper.HasNotApplyFriends?.Invoke() ?? false) || LittleRedPointHelper.ShowRedPoint_NewMail());
        }

        if (fbBtn is not null)
        {
            yield return new LittleRedPoint(fbBtn, DotOffset, static () => SettingManager.Instance.IsFirstClickFaceBook);
        }

        if (wishBtn is not null)
        {
            // A hook that is set decides alone, even when it returns false; the lucky club's own
            // flag is read only while the hook is null, and without a hub the answer is false.
            yield return new LittleRedPoint(wishBtn, DotOffset, static () => LittleRedPointHelper.IsHaveFree?.Invoke() ?? AppInterface.ClientHub?.CLClub.IsHaveFree ?? false);
        }

        if (surveyBtn is not null)
        {
            yield return new LittleRedPoint(surveyBtn, DotOffset, static () => SettingManager.Instance.IsFirstClickSurvey);
        }
    }

    protected override void Start() => LittleRedPointManager.Singleton.Register(this);
}
