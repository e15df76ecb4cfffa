/*
 * Moves an object between its resting place and a hidden place above or below it. Awake records
 * the resting position, and OnChangeState works out the target from it and either jumps or tweens
 * there.
 */
using System.Numerics;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Main;

/// <summary>Slides its object up or down out of sight and back, at once or in 0.2 s; layouts drive it.</summary>
public sealed class UI_HideCtrl : Behaviour, ILayoutBound
{
    /// <summary>
    /// The quoted names are the keys layouts use, so "moveLenght" must keep its spelling.
    /// </summary>
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_HideCtrl>("UI_HideCtrl")
            .Enum<eHideDirection>("hideDirection", c => c.hideDirection, (c, v) => c.hideDirection = v)
            .Float("moveLenght", c => c.moveLenght, (c, v) => c.moveLenght = v)
            .Bool("IsImmediately", c => c.IsImmediately, (c, v) => c.IsImmediately = v)
            .Bool("IsByFlightControl", c => c.IsByFlightControl, (c, v) => c.IsByFlightControl = v);

    public enum eHideDirection
    {
        Up = 0,
        Down = 1,
    }

    public const float TweenSeconds = 0.2f;

    public eHideDirection hideDirection;
    public float moveLenght = 1000;
    public bool IsImmediately;
    public bool IsByFlightControl;
    public Vector3 beginPos;
    public Vector3 targetPos;
    public TweenPosition? tp;

    /// <summary>Where the object goes when shown (<paramref name="isDisplay"/>) or hidden.</summary>
    public Vector3 TargetOf(bool isDisplay) => isDisplay
        ? beginPos
        : beginPos with { Y = hideDirection == eHideDirection.Up ? beginPos.Y + moveLenght : beginPos.Y - moveLenght };

    /// <summary>
    /// Targets are measured from beginPos, not from the current position, so hiding twice does not
    /// move the object further. With beginPos.Y 50 and moveLenght 1000, Up hides at 1050 and Down
    /// at -950. Awake must have run first.
    /// </summary>
    public void OnChangeState(bool isDisplay)
    {
        targetPos = TargetOf(isDisplay);
        if (IsImmediately)
        {
            Transform.LocalPosition = targetPos;
        }
        else
        {
            tp = TweenPosition.Begin(SceneObject, TweenSeconds, targetPos);
        }
    }

    public void OnChangeRoomFlightState(bool isFlighting) => SceneObject.SetActive(!isFlighting);

    protected override void Awake() => beginPos = Transform.LocalPosition;
}
