/*
 * Sets a sprite's width and height between two configured sizes. The start size comes from the
 * fields and not from the sprite, so there is nothing to capture in Prepare and the first step
 * jumps to it. Awake finds the sprite and records its size for ResetStatus; without a sprite the
 * resizing and reset do nothing.
 */
using System.Numerics;

namespace Corvale.Game.Ui.Actions;

/// <summary>Resizes the object's sprite from one width and height to another, in whole pixels.</summary>
public sealed class TweenSpriteSizeTo : TweenActionBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        BindBase(r.Register<TweenSpriteSizeTo>("TweenSpriteSizeTo"))
            .Vector2("fromWidthAndHeight", c => c.fromWidthAndHeight, (c, v) => c.fromWidthAndHeight = v)
            .Vector2("toWidthAndHeight", c => c.toWidthAndHeight, (c, v) => c.toWidthAndHeight = v);

    public Vector2 fromWidthAndHeight;
    public Vector2 toWidthAndHeight;
    private UiSprite? sprite;
    private int orightWidth;
    private int originHeight;

    protected override void Awake()
    {
        base.Awake();
        sprite = GetComponent<UiSprite>();
        if (sprite)
        {
            orightWidth = sprite!.Width;
            originHeight = sprite.Height;
        }
    }

    public override void Lerp(float normalizedTime) =>
        SetSize(Mathematics.LerpFloat(fromWidthAndHeight.X, toWidthAndHeight.X, normalizedTime),
            Mathematics.LerpFloat(fromWidthAndHeight.Y, toWidthAndHeight.Y, normalizedTime));

    public override void OnActionIsDone()
    {
        base.OnActionIsDone();
        // Written directly so that the final size does not depend on where the last step fell.
        SetSize(toWidthAndHeight.X, toWidthAndHeight.Y);
    }

    public override void ResetStatus()
    {
        if (sprite)
        {
            sprite!.Width = orightWidth;
            sprite.Height = originHeight;
        }
    }

    private void SetSize(float width, float height)
    {
        if (sprite)
        {
            // Fractions are cut off, not rounded: from 100 to 201 at time 0.5 gives 150.5, stored
            // as 150.
            sprite!.Width = (int)MathF.Truncate(width);
            sprite.Height = (int)MathF.Truncate(height);
        }
    }
}
