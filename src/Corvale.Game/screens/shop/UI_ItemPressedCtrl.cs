using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The base of the bag's, the mall's and the exchange's item cells: a tap on the touch target is a click report to
/// the handler, a touch held longer than half a second a long-press report, and dragging the list cancels the
/// press. Every active cell reports the press state every frame, so the handler hears one state from all its cells.
/// </summary>
public partial class UI_ItemPressedCtrl : Behaviour
{
    public interface IHandler
    {
        void OnCellClick(ClientItemData itemData, SceneObject clickObj);

        void OnCellPress(SceneObject? pressObj, bool isPressed);
    }

    private static bool isPressed;
    private static SceneObject? pressObj;

    static UI_ItemPressedCtrl() => ResettableState.Register(static () => (isPressed, pressObj) = (false, null));

    /// <summary>The touch target; without it the cell reports nothing.</summary>
    [Link] public SceneObject? objCell { get; private set; }

    public bool isLongPressed;
    public float longPressedTime = 0.5f;
    public ClientItemData? itemData;
    public float pressedTime;
    private IHandler? _handler;

    /// <summary>A cell of the whole client is being held.</summary>
    public static bool IsPressed
    {
        get => isPressed;
        set => isPressed = value;
    }

    /// <summary>The object of the cell being held, or null.</summary>
    public static SceneObject? PressObj
    {
        get => pressObj;
        set => pressObj = value;
    }

    public ClientItemData? ItemData => itemData;

    protected IHandler? Handler => _handler;

    public virtual void Init(IHandler handler, ClientItemData data)
    {
        _handler = handler;
        itemData = data;
    }

    protected override void Awake() => OnCreate();

    /// <summary>The creation-time set-up: the touch target's press, click and drag reports go to the virtual operations.</summary>
    protected virtual void OnCreate()
    {
        if (objCell is null)
        {
            return;
        }

        var listener = UiEventListener.Get(objCell);
        listener.PressHandler = (go, state) => OnPressObj(go, state);
        listener.ClickHandler = go => OnCellClick(go);
        listener.DragStartHandler = go => OnCellDragStart(go);
        listener.DragEndHandler = go => OnCellDragEnd(go);
    }

    public virtual void OnPressObj(SceneObject go, bool state)
    {
        isLongPressed = state;
        IsPressed = state;
        PressObj = state ? SceneObject : null;
    }

    public virtual void OnCellClick(SceneObject go)
    {
        if (_handler is not null && itemData is not null)
        {
            _handler.OnCellClick(itemData, SceneObject);
        }
    }

    public virtual void OnCellDragStart(SceneObject go) => IsPressed = false;

    public virtual void OnCellDragEnd(SceneObject go) => IsPressed = false;

    protected override void Update() => CheckPress(GameTime.DeltaTime);

    /// <summary>The per-frame check: while a cell is held the time adds up and the handler hears whether it passed the long press.</summary>
    public virtual void CheckPress(float deltaTime)
    {
        if (IsPressed && itemData is not null && _handler is not null)
        {
            pressedTime += deltaTime;
            _handler.OnCellPress(PressObj, pressedTime > longPressedTime);
            return;
        }

        pressedTime = 0;
        _handler?.OnCellPress(null, false);
    }
}
