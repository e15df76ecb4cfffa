/*
 * Shows one training-camp album and reports clicks on it to the IHandler given to Show, with the
 * album's id. Show stores the row that SetSelected reads, so it has to run first. A click does not
 * change the look by itself; that happens when SetSelected is called.
 */
using System.Globalization;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>An album of a theme: a click selects it, the enter button of the selected one opens its songs.</summary>
public sealed partial class UI_Cell_Album : Behaviour, ILayoutBound
{
    public interface IHandler
    {
        void ChooseAlbum(uint albumID);

        void EnterAlbum(uint albumID);
    }

    [Link] public UiSprite? spDiff { get; private set; }
    [Link] public UiSprite? spIcon { get; private set; }
    [Link] public SceneObject? selectedObj { get; private set; }
    [Link] public SceneObject? btnEnter { get; private set; }
    public Item_t_traincamp_album? config;

    public void Show(Item_t_traincamp_album row, IHandler handler)
    {
        config = row;
        SceneObject.SetActive(true);
        if (spDiff is not null)
        {
            spDiff.SpriteName = string.Format(CultureInfo.InvariantCulture, "diff_{0}", row.f_AlbumCover);
        }

        // Both lambdas capture this call's row and handler, so showing another album means calling
        // Show again to bind them anew.
        MessageBoxOverlay.Bind(SceneObject, () => handler.ChooseAlbum(row.f_AlbumID));
        MessageBoxOverlay.Bind(btnEnter, () => handler.EnterAlbum(row.f_AlbumID));
    }

    public void SetSelected(bool selected)
    {
        if (config is null)
        {
            return;
        }

        if (spIcon is not null)
        {
            // For a cover of 3 the icon is diff_3_s when selected and diff_3_u when not.
            spIcon.SpriteName = string.Format(CultureInfo.InvariantCulture, selected ? "diff_{0}_s" : "diff_{0}_u", config.f_AlbumCover);
        }

        selectedObj?.SetActive(selected);
    }
}
