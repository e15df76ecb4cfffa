using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>One entry of a mode help page: a picture at its own size on a backing, and its text beside it.</summary>
public sealed class UI_Cell_ModeHelp : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Cell_ModeHelp>("UI_Cell_ModeHelp")
            .Ref<UiSprite>("spriteHelp", c => c.spriteHelp, (c, v) => c.spriteHelp = v)
            .Ref<UiSprite>("spriteBottom", c => c.spriteBottom, (c, v) => c.spriteBottom = v)
            .Ref<UiSprite>("textBottom", c => c.textBottom, (c, v) => c.textBottom = v)
            .Ref<UiLabel>("labHelpText", c => c.labHelpText, (c, v) => c.labHelpText = v);

    public const int BackingMargin = 22;
    public const int TextMargin = 30;

    public UiSprite? spriteHelp;
    public UiSprite? spriteBottom;
    public UiSprite? textBottom;
    public UiLabel? labHelpText;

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
            labHelpText.Height = Math.Max(1, (textBottom?.Height ?? height + BackingMargin) - TextMargin);
            labHelpText.Text = ClientText.Get(helpText);
        }

        SceneObject.SetActive(true);
    }
}
