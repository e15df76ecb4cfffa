using System.Globalization;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// One sticker of a chat line, laid over the blank its code left in the text: the set's picture with the sticker's
/// number on it, placed at the sticker's spot (label units from the label's top-left).
/// </summary>
public sealed partial class UI_ChatSticker : Behaviour, ILayoutBound
{
    public const string SpritePrefix = "sticker_";

    // Made once: a refill of a scrolled list names its stickers without making texts.
    private static readonly string[] SetSprites = [.. Enumerable.Range(0, 10).Select(i => SpritePrefix + i.ToString(CultureInfo.InvariantCulture))];
    private static readonly string[] Numbers = [.. Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    [Link] public UiSprite? Sticker { get; private set; }

    /// <summary>The sticker's number within its set, printed on the set's picture.</summary>
    [Link] public UiLabel? Number { get; private set; }

    [Link] public SceneObject? Parent { get; private set; }

    public SceneObject CacheObj => SceneObject;

    public Transform CacheTransform => Transform;

    /// <summary>Shows the sticker of <paramref name="info"/> at its spot under the label it is parented to.</summary>
    public void Show(StickerInfo info)
    {
        if (Sticker is not null)
        {
            Sticker.SpriteName = info.id < SetSprites.Length ? SetSprites[info.id] : SpritePrefix + info.id.ToString(CultureInfo.InvariantCulture);
        }

        if (Number is not null)
        {
            Number.Text = info.num < Numbers.Length ? Numbers[info.num] : info.num.ToString(CultureInfo.InvariantCulture);
        }

        Transform.LocalPosition = new Vector3(info.pos.X, info.pos.Y, 0);
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);
}
