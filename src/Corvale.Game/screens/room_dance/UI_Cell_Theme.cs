/*
 * Shows one theme row and passes a click on it to the handler given to Show, which opens the
 * theme's albums.
 */
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>A theme of the training camp: its name and mode picture; a click opens its albums.</summary>
public sealed partial class UI_Cell_Theme : Behaviour, ILayoutBound
{
    public interface IHandler
    {
        void OnSelectedAlbum(byte themeID);
    }

    [Link] public SceneObject? selfClick { get; private set; }
    [Link] public UiSprite? spTheme { get; private set; }
    [Link] public UiLabel? lblThemeName { get; private set; }
    public byte themeID;

    public void Show(Item_t_traincamp_theme row, IHandler handler)
    {
        themeID = row.f_ThemeID;
        SceneObject.SetActive(true);
        if (lblThemeName is not null)
        {
            lblThemeName.Text = row.f_ThemeName;
        }

        // A theme without a sprite of its own leaves the picture as it was.
        if (spTheme is not null && TrainCampRules.ThemeSprite(themeID) is { } sprite)
        {
            spTheme.SpriteName = sprite;
        }

        // The click reads themeID when it happens, not when it is bound; without a linked
        // selfClick the whole cell takes the click.
        MessageBoxOverlay.Bind(selfClick ?? SceneObject, () => handler.OnSelectedAlbum(themeID));
    }
}
