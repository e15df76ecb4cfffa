/*
 * Fills one HUD button from a config row. The overload taking a bare row uses the icon name as it
 * stands, while the one taking ClientHUDData adds a lock-state suffix and also swaps the
 * background. Both end in SetCaption and return the unit itself, so calls can be chained.
 */
using Corvale.Game.Client;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Main;

/// <summary>One HUD button: its icon, caption and optional lock mark, named by its row's function key.</summary>
public sealed partial class HUDUnit : Behaviour, ILayoutBound
{
    public const string Default_Bg_Unlock_Sprite = "interactive_btn_bg_unlock";
    public const string Default_Bg_Lock_Sprite = "interactive_btn_bg_locked";
    public const string Unlock_Icon_Suffix = "_1";
    public const string Lock_Icon_Suffix = "_0";

    [Link] public UiSprite? icon { get; private set; }
    [Link] public UiLabel? Label { get; private set; }
    [Link] public UiSprite? LockSprite { get; private set; }
    public Item_t_hud_config? HUDConfig;

    public HUDUnit ResetUnit(Item_t_hud_config config)
    {
        HUDConfig = config;
        SceneObject.Name = config.f_FuncKey;
        if (icon is not null)
        {
            icon.SpriteName = config.f_Icon;
        }

        SetCaption(config);
        return this;
    }

    public HUDUnit ResetUnit(ClientHUDData config, bool unlocked)
    {
        var row = config.Config;
        HUDConfig = row;
        SceneObject.Name = row.f_FuncKey;
        if (icon is not null)
        {
            // An icon named "shop" becomes "shop_1" when unlocked and "shop_0" when locked, so the
            // atlas needs both sprites.
            icon.SpriteName = row.f_Icon + (unlocked ? Unlock_Icon_Suffix : Lock_Icon_Suffix);
        }

        // The background is looked up by the child name "Bg", not linked; a template without that
        // child keeps its look.
        if (SceneObject.Find("Bg")?.GetComponent<UiSprite>() is { } bg)
        {
            bg.SpriteName = unlocked ? Default_Bg_Unlock_Sprite : Default_Bg_Lock_Sprite;
        }

        SetCaption(row);
        return this;
    }

    public HUDUnit ResetCircleMenuUnit(ClientHUDData config, bool unlocked) => ResetUnit(config, unlocked);

    /// <summary>
    /// Binds the click to the icon's object, not to the button's root, and a null action clears the
    /// handler set before.
    /// </summary>
    public HUDUnit ResetUnit(Item_t_hud_config config, Action<SceneObject>? OnUnitClick)
    {
        if (icon is not null)
        {
            UiEventListener.Get(icon.SceneObject).ClickHandler = OnUnitClick;
        }

        return ResetUnit(config);
    }

    /// <summary>
    /// Only shows the mark; the ResetUnit overloads leave its state alone.
    /// </summary>
    public void SetDefaultLock() => LockSprite?.SceneObject.SetActive(true);

    /// <summary>"#RRGGBB[AA]" or a colour name; null for anything else.</summary>
    public static Color? ParseHtmlColor(string? text) => UiColors.TryParseHtml(text, out var color) ? color : null;

    private void SetCaption(Item_t_hud_config row)
    {
        if (Label is null)
        {
            return;
        }

        Label.Text = row.f_FuncName;
        // A colour that does not parse leaves the label's present colour, so a reused button keeps
        // the one from its previous row.
        if (ParseHtmlColor(row.f_Color) is { } color)
        {
            Label.Color = color;
        }
    }
}
