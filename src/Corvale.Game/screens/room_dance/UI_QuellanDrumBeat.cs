using Corvale.Game.Dance;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// One on-screen input button of the arrow-key window: the key it presses and the area it takes. A press of the
/// mouse's main button on it reaches the window through the dance's timed pointer feed (the window asks which
/// button lies under the press), at the moment it happened, as the keyboard's keys do.
/// </summary>
public sealed partial class UI_QuellanDrumBeat : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_QuellanDrumBeat>("UI_QuellanDrumBeat")
            .Enum("beatType", c => c.beatType, (c, v) => c.beatType = v);

    public QuellanBeatType beatType = QuellanBeatType.Up;

    /// <summary>The owning window's object.</summary>
    [Link] public SceneObject? wndBase { get; private set; }

    public QuellanBeatType BeatType => beatType;

    /// <summary>The window the button presses into; none when the window does not take presses.</summary>
    public IQuellanDrumDown? quWnd => wndBase?.GetComponent<UI_DanceQuellan>();

    /// <summary>Whether a point in UI space lies on the button's sprite.</summary>
    public bool Contains(System.Numerics.Vector2 at) =>
        SceneObject.ActiveInHierarchy && SceneObject.GetComponent<UiWidget>() is { } w && w.WorldRect.Contains(at);
}
