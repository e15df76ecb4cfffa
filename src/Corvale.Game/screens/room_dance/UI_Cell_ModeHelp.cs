/*
 * Fills one row of a help page from a sprite name and a text key. Show takes the picture's own
 * height first, then derives both backings and the label from it, so the picture must be set
 * before the rest.
 */
using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>One entry of a mode help page: a picture at its own size on a backing, and its text beside it.</summary>
public sealed partial class UI_Cell_ModeHelp : Behaviour, ILayoutBound
{
    public const int BackingMargin = 22;
    public const int TextMargin = 30;

    [Link] public UiSprite? spriteHelp { get; private set; }
    [Link] public UiSprite? spriteBottom { get; private set; }
    [Link] public UiSprite? textBottom { get; private set; }
    [Link] public UiLabel? labHelpText { get; private set; }

    public int SpriteHeight => spriteBottom?.Height ?? 0;

    public void Show(string helpSprite, string helpText)
    {
        var height = 0;
        if (spriteHelp is not null)
        {
            spriteHelp.SpriteName = helpSprite;
            spriteHelp.MakePixelPerfect();
            height = spriteHelp.Height;
        }

        if (spriteBottom is not null)
        {
            spriteBottom.Height = height + BackingMargin;
        }

        if (textBottom is not null)
        {
            textBottom.Height = height + BackingMargin;
        }

        if (labHelpText is not null)
        {
            // A picture 100 high gives a backing of 122 and a label of 92, whether or not
            // textBottom is linked. With no picture the sum is 22 - 30 = -8, and the floor keeps
            // the height at 1.
            labHelpText.Height = Math.Max(1, (textBottom?.Height ?? height + BackingMargin) - TextMargin);
            labHelpText.Text = ClientText.Get(helpText);
        }

        SceneObject.SetActive(true);
    }
}
