/*
 * Gives the wearer a skin colour and has no model or texture of its own. Init parses the colour
 * from the item's config, PutOn passes it to the character, and PutOff sets the default colour
 * back. CostumeObj stays null throughout.
 */
using System.Globalization;
using Corvale.Game.Kernel;

namespace Corvale.Game.World;

/// <summary>A skin part: a colour for the wearer's skin, from the item's "r,g,b,a" bytes.</summary>
public sealed class CharacterSkin : CostumeBase
{
    private (byte R, byte G, byte B, byte A) skinColor = Player.DefaultSkinColor;

    public override CostumeType Costume => CostumeType.Cloth;

    public (byte R, byte G, byte B, byte A) Color => skinColor;

    public static CharacterSkin Create(uint itemID, SexType sexType)
    {
        var part = ReferencePool.Acquire<CharacterSkin>();
        part.Init(itemID, sexType);
        return part;
    }

    public override void Init(uint itemID, SexType sexType)
    {
        base.Init(itemID, sexType);
        skinColor = ParseColor(equipConfig?.f_SkinValue ?? "");
    }

    /// <summary>Four bytes "r,g,b,a"; anything shorter or unreadable gives the default skin colour.</summary>
    public static (byte R, byte G, byte B, byte A) ParseColor(string text)
    {
        // Empty pieces are dropped before counting, so "1,,2,3" has three values and gives the
        // default, while values after the fourth are ignored.
        var parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var v = new byte[4];
        if (parts.Length < 4)
        {
            return Player.DefaultSkinColor;
        }

        for (var i = 0; i < 4; i++)
        {
            // A value outside 0 to 255, such as 256, fails to parse and rejects the whole colour,
            // not just that channel.
            if (!byte.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out v[i]))
            {
                return Player.DefaultSkinColor;
            }
        }

        return (v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// There is nothing to fetch, so BeginLoad invokes its callback before it returns.
    /// </summary>
    protected override void Load() => LoadFinished();

    public override void PutOn(ICharacterCostume character)
    {
        if (IsPutOn)
        {
            return;
        }

        Owner = character;
        character.ChangeSkinColor(skinColor);
    }

    public override void PutOff()
    {
        // Must run before Owner is cleared; on a part that is not worn it does nothing.
        Owner?.ChangeSkinColor(Player.DefaultSkinColor);
        Owner = null;
    }

    protected override void DestroyAssets()
    {
    }
}
