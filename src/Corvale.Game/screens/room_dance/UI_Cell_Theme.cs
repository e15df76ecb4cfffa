using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>A theme of the training camp: its name and mode picture; a click opens its albums.</summary>
public sealed class UI_Cell_Theme : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Cell_Theme>("UI_Cell_Theme")
            .Ref<SceneObject>("selfClick", c => c.selfClick, (c, v) => c.selfClick = v)
            .Ref<UiSprite>("spTheme", c => c.spTheme, (c, v) => c.spTheme = v)
            .Ref<UiLabel>("lblThemeName", c => c.lblThemeName, (c, v) => c.lblThemeName = v);

    public interface IHandler
    {
        void OnSelectedAlbum(byte themeID);
    }

    public SceneObject? selfClick;
    public UiSprite? spTheme;
    public UiLabel? lblThemeName;
    public byte themeID;

    public void Show(Item_t_traincamp_theme row, IHandler handler)
    {
        themeID = row.f_ThemeID;
        SceneObject.SetActive(true);
        if (lblThemeName is not null)
        {
            lblThemeName.Text = row.f_ThemeName;
        }

        if (spTheme is not null && TrainCampRules.ThemeSprite(themeID) is { } sprite)
        {
            spTheme.SpriteName = sprite;
        }

        MessageBoxOverlay.Bind(selfClick ?? SceneObject, () => handler.OnSelectedAlbum(themeID));
    }
}
