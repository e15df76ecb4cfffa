/*
 * Turns the player's drags and wheel into camera moves and model turns for the preview shown in a
 * texture widget. Assigning TargetPlayer runs Init, which records the camera's pose and connects
 * its render target to the widget. The input handlers then only update the wanted height, zoom and
 * turn, and RePosition applies them to the camera and the model. Without a bound camera,
 * RePosition, SetCamera and RecoverCamera do nothing.
 */
using System.Numerics;

using Corvale.Game.Ui;

namespace Corvale.Game.World;

/// <summary>
/// Shows a preview's render texture in a texture widget and turns, raises and zooms the preview by the player's
/// drags and wheel. It records the camera's pose when a preview is bound, so windows can move the camera to a
/// preset (<see cref="SetCamera"/>) and back (<see cref="RecoverCamera"/>).
/// </summary>
public sealed partial class UICharacterTextureCtrl : Behaviour, ILayoutBound, IUiPressHandler, IUiDragHandler, IUiScrollHandler
{
    /// <summary>
    /// Scale bounds the camera's local Z, and UpDown its local Y.
    /// </summary>
    public const float MinScale = 2f, MaxScale = 5f, MinUpDown = 0.3f, MaxUpDown = 1.5f;

    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UICharacterTextureCtrl>("UICharacterTextureCtrl")
            .Bool("m_CanRotate", c => c.m_CanRotate, (c, v) => c.m_CanRotate = v)
            .Bool("m_CanMove", c => c.m_CanMove, (c, v) => c.m_CanMove = v)
            .Float("m_DragLimit", c => c.m_DragLimit, (c, v) => c.m_DragLimit = v);

    [Link] public UiTexture? ui_Tx { get; private set; }
    public bool m_CanRotate = true;
    public bool m_CanMove;
    public float m_DragLimit = 0.5f;

    private UIPlayer? targetPlayer;
    private Camera? m_Ca;
    private float m_Scale = MinScale;
    private float m_UpDwon = MinUpDown;
    /// <summary>
    /// Degrees to turn for the latest input, not a running total; the model's own rotation holds
    /// the sum.
    /// </summary>
    private float m_Rotation;
    private int touches;

    public Vector3 CamreaOriginalPos { get; private set; }

    public Quaternion CamreaOriginalRotate { get; private set; }

    public float WantedScale => m_Scale;

    public float WantedHeight => m_UpDwon;

    public float LastRotation => m_Rotation;

    public UIPlayer? TargetPlayer
    {
        get => targetPlayer;
        // Assigning the same preview again also runs Init, so the camera's pose at that moment
        // becomes the one RecoverCamera returns to.
        set
        {
            targetPlayer = value;
            Init();
        }
    }

    private void Init()
    {
        if (targetPlayer?.PlayerCamer?.GetComponent<Camera>() is { } camera)
        {
            m_Ca = camera;
            CamreaOriginalPos = camera.Transform.LocalPosition;
            CamreaOriginalRotate = camera.Transform.LocalRotation;
            targetPlayer.PlayerModelTrans.LocalRotation = Quaternion.Identity;
            if (ui_Tx is not null)
            {
                ui_Tx.Enabled = true;
                ui_Tx.RenderTarget = camera.TargetTexture;
            }

            // The wanted values start at the camera's own pose, so the first gesture continues
            // from there unless that pose lies outside the limits.
            m_UpDwon = CamreaOriginalPos.Y;
            m_Scale = CamreaOriginalPos.Z;
        }
        else
        {
            m_Ca = null;
            if (ui_Tx is not null)
            {
                ui_Tx.RenderTarget = null;
                ui_Tx.Enabled = false;
            }
        }

        m_Rotation = 0;
    }

    /// <summary>Touches on the screen; a mouse press counts as one.</summary>
    private int CurrentTouches() => Math.Max(1, (EngineLoop.HasCurrent ? EngineLoop.Current.Input.TouchCount : 1));

    public void OnPress(bool pressed)
    {
        if (targetPlayer is not null && pressed && CurrentTouches() > 1)
        {
            touches = CurrentTouches();
        }
    }

    public void OnDrag(Vector2 delta)
    {
        if (targetPlayer is null)
        {
            return;
        }

        touches = CurrentTouches();
        if (touches < 2)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                // With the default limit of 0.5, a horizontal delta of 20 asks for a 10 degree
                // turn.
                m_Rotation = m_CanRotate ? delta.X * m_DragLimit : 0;
            }
            else if (m_CanMove)
            {
                m_UpDwon += delta.Y * -0.001f;
                m_Rotation = 0;
            }
        }
        else if (m_CanMove)
        {
            // With two or more touches the vertical delta zooms instead: a delta of 50 lowers the
            // wanted Z by 0.5.
            m_Scale += delta.Y * -0.01f;
        }

        RePosition();
    }

    public void OnScroll(float delta)
    {
        if (m_CanMove)
        {
            m_Scale = Math.Clamp(m_Scale + delta * 0.1f, MinScale, MaxScale);
        }

        // Cleared so that RePosition does not repeat the last drag's turn on a wheel step.
        m_Rotation = 0;
        RePosition();
    }

    private void RePosition()
    {
        if (m_Ca is null || targetPlayer is null)
        {
            return;
        }

        var s = Math.Clamp(m_Scale, MinScale, MaxScale);
        var u = Math.Clamp(m_UpDwon, MinUpDown, MaxUpDown);
        var cam = m_Ca.Transform;
        if (m_CanMove)
        {
            // Each call covers half the remaining way in height but a quarter in zoom, as Z is
            // halved twice: from Z 2 towards 4, first.Z is 3 and the camera lands on 2.5.
            var p = cam.LocalPosition;
            var first = Vector3.Lerp(p, new Vector3(p.X, p.Y, s), 0.5f);
            cam.LocalPosition = Vector3.Lerp(p, new Vector3(p.X, u, first.Z), 0.5f);
        }

        if (touches > 0 && m_CanRotate && touches <= 1)
        {
            var root = targetPlayer.PlayerModelTrans;
            // Multiplying from the left adds the turn about the parent's Y axis, after the
            // rotation the model already has.
            root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -m_Rotation * MathF.PI / 180f) * root.LocalRotation;
        }
    }

    public void SetCamera(Vector3 position, Quaternion rotation)
    {
        if (m_Ca is not null)
        {
            m_Ca.Transform.LocalPosition = position;
            m_Ca.Transform.LocalRotation = rotation;
        }
    }

    public void RecoverCamera()
    {
        if (m_Ca is null)
        {
            return;
        }

        m_Ca.Transform.LocalPosition = CamreaOriginalPos;
        m_Ca.Transform.LocalRotation = CamreaOriginalRotate;
        // The wanted values go back with the pose; otherwise the next gesture would ease the
        // camera towards the earlier zoom and height.
        m_Scale = CamreaOriginalPos.Z;
        m_UpDwon = CamreaOriginalPos.Y;
    }
}
