using System.Numerics;
using Corvale.Engine.Input;

namespace Corvale.Game.Ui;

/// <summary>
/// The on-screen stick of the joystick window: the driving touch's offset from the stick's centre becomes a
/// direction (degrees, 0 up, clockwise) and a strength 0..1, broadcast through <see cref="Ev_JsCont"/>; a release
/// broadcasts (0, -1). On the desktop the arrow keys and W, A, S, D drive the same event at full strength.
/// Offsets are measured with y up, so "below the centre" is a negative y.
/// </summary>
public sealed class JoyStick : Behaviour, IUiPressHandler, ILayoutBound
{
    public delegate void JsControlModel(float angleDeg, float strength);

    private const float RadToDeg = 57.29578f;

    private static bool keysDriving;

    static JoyStick() => Engine.App.ResettableState.Register(() =>
    {
        Ev_JsCont = null;
        isUsingJoyStick = false;
        keysDriving = false;
    });

    /// <summary>The stick's output: angle in degrees and strength 0..1, or (0, -1) on release.</summary>
    public static event JsControlModel? Ev_JsCont;

    /// <summary>Set by the scene while the avatar is driven by the stick; the camera does not pinch meanwhile.</summary>
    public static bool isUsingJoyStick { get; set; }

    public int int_touchIndex = -1;
    public RectF rect_Joystick;
    public Transform? tra_pre;
    public Transform? tra_tail;
    public Vector2 ve2_center;
    public bool bool_InJoy;
    public Vector2 ve2_move;

    /// <summary>The stick's box size in pixels (x width, y height): its rectangle, and half the width is its radius.</summary>
    public Vector2 boxCol_js = new(200, 200);

    /// <summary>Where the stick's centre is measured from: its own position through the UI camera, unless set.</summary>
    public Func<Vector2>? MeasureCenter { get; set; }

    /// <summary>The fields a layout may set on the stick.</summary>
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<JoyStick>("JoyStick")
            .Vector2("boxCol_js", c => c.boxCol_js, (c, v) => c.boxCol_js = v);

    public static void Raise(float angleDeg, float strength) => Ev_JsCont?.Invoke(angleDeg, strength);

    /// <summary>Angle (degrees, 0 up, 90 right) and strength of an offset within a stick of radius <paramref name="radius"/>.</summary>
    public static (float AngleDeg, float Strength) Evaluate(Vector2 move, float radius)
    {
        var angle = MathF.Atan2(move.X, move.Y) * RadToDeg;
        var d = move.Length();
        return (angle, d < radius ? d / radius : 1);
    }

    protected override void Awake()
    {
        tra_pre ??= Transform.Find("Spr_Pre");
        tra_tail ??= Transform.Find("Spr_Tail");
    }

    protected override void Update()
    {
        if (!EngineLoop.HasCurrent)
        {
            return;
        }

        var input = EngineLoop.Current.Input;
        var touches = new TouchList(input);
        Step(touches, EngineLoop.Current.Time.DeltaTime);
    }

    /// <summary>One frame of the stick with the current touches (screen pixels, y down as the screen gives them).</summary>
    public void Step<TTouches>(TTouches touches, float deltaTime) where TTouches : IReadOnlyList<Vector2>
    {
        if (ve2_center == Vector2.Zero)
        {
            ve2_center = MeasureCenter?.Invoke() ?? CenterOnScreen();
            rect_Joystick = new RectF(ve2_center.X - boxCol_js.X / 2, ve2_center.Y - boxCol_js.Y / 2, boxCol_js.X, boxCol_js.Y);
        }

        if (!bool_InJoy)
        {
            return;
        }

        var radius = boxCol_js.X / 2;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (int_touchIndex == -1 && rect_Joystick.Contains(touch))
            {
                int_touchIndex = i;
            }

            if (i != int_touchIndex)
            {
                continue;
            }

            ve2_move = new Vector2(touch.X - ve2_center.X, ve2_center.Y - touch.Y);
            var (angle, strength) = Evaluate(ve2_move, radius);
            var rad = angle / RadToDeg;
            var knob = ve2_move.Length() < radius
                ? touch
                : ve2_center + new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * radius;
            Raise(angle, strength);
            if (tra_pre is not null)
            {
                tra_pre.Position = ScreenToWorld(knob);
            }

            if (tra_tail is not null)
            {
                tra_tail.LocalRotation *= Transform.FromEuler(new Vector3(0, 0, -(angle * deltaTime)));
            }
        }
    }

    /// <summary>The press notification of the stick object: pressed from the next frame on, released at once.</summary>
    public void OnPress(bool bool_down)
    {
        if (bool_down)
        {
            bool_InJoy = true;
            return;
        }

        bool_InJoy = false;
        int_touchIndex = -1;
        Raise(0, -1);
        if (tra_pre is not null)
        {
            tra_pre.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>
    /// Whether a text field has the keyboard: the focused object is a shown input being typed into (a window hidden
    /// with its field still focused leaves the keys to the stick).
    /// </summary>
    public static bool KeyboardTaken(UiSystem ui) => ui.Focused is { ActiveInHierarchy: true } focused && focused.GetComponent<UiInput>() is { IsSelected: true };

    /// <summary>
    /// The keyboard stick: while an arrow key or W, A, S, D is held, the direction they make at strength 1; when the
    /// last one is let go, one release. While <paramref name="typing"/> (a text field has the keyboard) the keys are
    /// the text's, not the stick's: they count as let go. Called once a frame by the walking scenes.
    /// </summary>
    public static void PollKeys(InputState input, bool typing = false)
    {
        var x = typing ? 0 : (input.GetKey(KeyCode.RightArrow) || input.GetKey(KeyCode.D) ? 1 : 0) - (input.GetKey(KeyCode.LeftArrow) || input.GetKey(KeyCode.A) ? 1 : 0);
        var y = typing ? 0 : (input.GetKey(KeyCode.UpArrow) || input.GetKey(KeyCode.W) ? 1 : 0) - (input.GetKey(KeyCode.DownArrow) || input.GetKey(KeyCode.S) ? 1 : 0);
        if (x != 0 || y != 0)
        {
            keysDriving = true;
            Raise(Evaluate(new Vector2(x, y), 0.5f).AngleDeg, 1);
        }
        else if (keysDriving)
        {
            keysDriving = false;
            Raise(0, -1);
        }
    }

    private Vector2 CenterOnScreen() => UiCamera.First is { } ui ? ui.WorldToScreenPoint(Transform.Position) : Vector2.Zero;

    private static Vector3 ScreenToWorld(Vector2 screen) => UiCamera.First is { } ui ? ui.ScreenToWorldPoint(screen) : new Vector3(screen, 0);

    /// <summary>The positions of the current touches, without copying them.</summary>
    private readonly struct TouchList(InputState input) : IReadOnlyList<Vector2>
    {
        public Vector2 this[int index] => input.GetTouch(index).Position;

        public int Count => input.TouchCount;

        public IEnumerator<Vector2> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
            {
                yield return this[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
